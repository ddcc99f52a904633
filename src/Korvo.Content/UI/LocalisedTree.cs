using Korvo.Engine.Core;
using Korvo.Engine.UI;
using Korvo.Game;

namespace Korvo.Content.UI;

/// <summary>
/// The screens are built with localisation keys as their labels' texts. This gives every label under a root whose
/// text is a key a <see cref="LocalisedUIText"/> holding that key and shows the translation, so the labels follow
/// a language switch at once. Labels the code writes at run time start empty and are left alone.
/// </summary>
public static class LocalisedTree
{
    public static void Apply(GameObject root)
    {
        foreach (Text label in root.GetComponentsInChildren<Text>(includeInactive: true))
        {
            string key = label.text;
            if (key.Length == 0 || label.gameObject.GetComponent<LocalisedUIText>() is not null || !Localisation.HasKey(key))
            {
                continue;
            }
            label.gameObject.AddComponent<LocalisedUIText>().key = key;
            label.text = Localisation.GetString(key);
        }
    }
}
