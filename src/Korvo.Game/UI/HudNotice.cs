using Korvo.Engine.Core;
using Korvo.Engine.UI;

namespace Korvo.Game.UI;

/// <summary>
/// A short line in the middle of the display telling the player why something they did was refused ("Can't build
/// here", "Inventory is full"). It fades out after <see cref="Seconds"/>.
/// </summary>
public class HudNotice : Behaviour
{
    public Text? Line;
    public float Seconds = 3f;
    public float shownAt = float.NegativeInfinity;

    /// <summary>Shows <paramref name="text"/> on this device's display, when it has one; always logged.</summary>
    public static void Post(string text)
    {
        World? world = World.Current;
        if (world == null)
        {
            return;
        }

        world.Log.Info(text);
        if (world.FindObjectOfType<HudNotice>() is { } notice && notice.IsAlive())
        {
            notice.Show(text);
        }
    }

    public string Text => Line.IsAlive() && Line.gameObject.activeSelf ? Line.text : string.Empty;

    public void Show(string text)
    {
        shownAt = CurrentWorld.Time.time;
        if (Line.IsAlive())
        {
            Line.text = text;
            Line.gameObject.SetActive(true);
        }
    }

    protected override void Update()
    {
        if (Line.IsAlive() && Line.gameObject.activeSelf && CurrentWorld.Time.time > shownAt + Seconds)
        {
            Line.gameObject.SetActive(false);
        }
    }
}
