using System;
using System.Numerics;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;

namespace Korvo.Content.UI;

/// <summary>
/// Builds the menus' widgets in one style. Positions are canvas units (1280×720 reference) measured from the
/// parent's top-left corner, x right and y down, which is how layouts read.
/// </summary>
public sealed class MenuWidgets
{
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopCenter = new(0.5f, 1f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>Where every button's click sound plays.</summary>
    public AudioSource? clickSource { get; set; }

    public AudioClip? clickClip { get; set; }

    /// <summary>A rectangle placed by its top-left corner inside the parent.</summary>
    public static GameObject Node(GameObject parent, string name, float x, float y, float width, float height)
    {
        GameObject go = parent.CreateChild(name);
        go.AddComponent<RectTransform>().Place(TopLeft, new Vector2(x, -y), new Vector2(width, height));
        return go;
    }

    /// <summary>A rectangle centred horizontally in the parent, its top at <paramref name="y"/>.</summary>
    public static GameObject Centered(GameObject parent, string name, float y, float width, float height)
    {
        GameObject go = parent.CreateChild(name);
        go.AddComponent<RectTransform>().Place(TopCenter, new Vector2(0f, -y), new Vector2(width, height));
        return go;
    }

    /// <summary>A rectangle covering the parent, less <paramref name="inset"/> on every side.</summary>
    public static GameObject Fill(GameObject parent, string name, float inset = 0f)
    {
        GameObject go = parent.CreateChild(name);
        go.AddComponent<RectTransform>().Stretch(inset);
        return go;
    }

    /// <summary>A dark translucent card with rounded corners and a faint light border.</summary>
    public static Image Card(GameObject go, Color? color = null)
    {
        Image image = go.AddComponent<Image>();
        image.color = color ?? MenuStyle.Card;
        image.cornerRadius = MenuStyle.Radius;
        image.outlineColor = MenuStyle.CardBorder;
        image.outlineThickness = 1f;
        return image;
    }

    public static Text Label(GameObject go, string text, float size, TextAnchor alignment = TextAnchor.MiddleLeft, Color? color = null, bool bold = false)
    {
        Text label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.alignment = alignment;
        label.color = color ?? MenuStyle.Text;
        label.fontStyle = bold ? FontStyle.Bold : FontStyle.Regular;
        label.shadowColor = MenuStyle.Shadow;
        label.shadowOffset = new Vector2(0f, -1.5f);
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A text label in a new rectangle placed like <see cref="Node"/>.</summary>
    public static Text LabelAt(GameObject parent, string name, string text, float x, float y, float width, float height, float size,
        TextAnchor alignment = TextAnchor.MiddleLeft, Color? color = null, bool bold = false) =>
        Label(Node(parent, name, x, y, width, height), text, size, alignment, color, bold);

    /// <summary>A panel heading with an amber rule under it.</summary>
    public static Text Heading(GameObject parent, string text, float width, float y = 22f)
    {
        Text heading = Label(Centered(parent, "Heading", y, width - 48f, 40f), text, MenuStyle.HeadingSize, TextAnchor.MiddleCenter, MenuStyle.Title, bold: true);
        Image rule = Centered(parent, "Rule", y + 46f, 72f, 3f).AddComponent<Image>();
        rule.color = MenuStyle.Accent;
        rule.cornerRadius = 1.5f;
        rule.raycastTarget = false;
        return heading;
    }

    /// <summary>A large button: tinted by state, outlined in amber when pointed at or selected, with a click sound.</summary>
    public Button Button(GameObject parent, string name, string caption, float x, float y, float width, float height, ButtonKind kind, Action? onClick)
    {
        GameObject go = Node(parent, name, x, y, width, height);
        return MakeButton(go, caption, kind, onClick);
    }

    /// <summary>A full-width button of a column, centred in the parent.</summary>
    public Button ColumnButton(GameObject parent, string name, string caption, float y, float width, ButtonKind kind, Action? onClick)
    {
        GameObject go = Centered(parent, name, y, width, MenuStyle.ButtonHeight);
        return MakeButton(go, caption, kind, onClick);
    }

    public Button MakeButton(GameObject go, string caption, ButtonKind kind, Action? onClick)
    {
        Image background = go.AddComponent<Image>();
        background.color = Color.white;
        background.cornerRadius = MenuStyle.Radius;
        background.outlineColor = MenuStyle.CardBorder;
        background.outlineThickness = 1f;
        Button button = go.AddComponent<Button>();
        button.targetGraphic = background;
        button.colors = ColorsFor(kind);
        if (onClick != null)
        {
            button.onClick.AddListener(onClick);
        }

        GameObject bar = go.CreateChild("Accent");
        bar.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(4f, 22f));
        Image barImage = bar.AddComponent<Image>();
        barImage.color = MenuStyle.Accent;
        barImage.cornerRadius = 2f;
        barImage.raycastTarget = false;
        bar.SetActive(false);

        Text label = Label(Fill(go, "Caption", 4f), caption, MenuStyle.CaptionSize, TextAnchor.MiddleCenter, bold: true);
        label.shadowColor = kind == ButtonKind.Primary ? Color.clear : MenuStyle.Shadow;

        MenuButtonLook look = go.AddComponent<MenuButtonLook>();
        look.button = button;
        look.background = background;
        look.caption = label;
        look.accentBar = bar;
        look.kind = kind;
        look.clickSource = clickSource;
        look.clickClip = clickClip;
        return button;
    }

    /// <summary>The tints of a button of this kind, by state.</summary>
    public static ColorBlock ColorsFor(ButtonKind kind) => kind switch
    {
        ButtonKind.Primary => new ColorBlock(MenuStyle.Accent, MenuStyle.AccentBright, MenuStyle.AccentDeep, MenuStyle.AccentBright,
            MenuStyle.Accent.WithAlpha(0.35f), 1f, 0.08f),
        ButtonKind.Danger => new ColorBlock(Color.FromHex("#3A1D1D"), Color.FromHex("#5A2626"), Color.FromHex("#2A1414"), Color.FromHex("#5A2626"),
            Color.FromHex("#3A1D1D").WithAlpha(0.4f), 1f, 0.08f),
        _ => new ColorBlock(MenuStyle.Button, MenuStyle.ButtonHover, MenuStyle.ButtonPressed, MenuStyle.ButtonHover,
            MenuStyle.Button.WithAlpha(0.45f), 1f, 0.08f),
    };

    /// <summary>
    /// A text field with its caption just above it (a child, so hiding the field hides the caption);
    /// <paramref name="changed"/> gets the field as it is edited and when editing ends.
    /// </summary>
    public static InputField Field(GameObject parent, string name, string caption, string placeholder, float x, float y, float width,
        InputContentType contentType = InputContentType.Standard, Action<InputField>? changed = null)
    {
        GameObject go = Node(parent, name, x, y + 24f, width, 40f);
        if (caption.Length > 0)
        {
            LabelAt(go, "Caption", caption, 2f, -24f, width, 20f, 15f, TextAnchor.MiddleLeft, MenuStyle.TextDim, bold: true);
        }
        Image background = go.AddComponent<Image>();
        background.color = Color.white;
        background.cornerRadius = MenuStyle.Radius;
        background.outlineColor = MenuStyle.CardBorder;
        InputField field = go.AddComponent<InputField>();
        field.targetGraphic = background;
        field.colors = new ColorBlock(MenuStyle.Field, Color.FromHex("#141A20EB"), Color.FromHex("#141A20EB"), Color.FromHex("#1A1610F0"),
            MenuStyle.Field.WithAlpha(0.5f), 1f, 0.08f);
        field.contentType = contentType;
        Text text = Label(Node(go, "Text", 12f, 0f, width - 24f, 40f), string.Empty, MenuStyle.BodySize);
        text.shadowColor = Color.clear;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        Text hint = Label(Node(go, "Placeholder", 12f, 0f, width - 24f, 40f), placeholder, MenuStyle.BodySize, TextAnchor.MiddleLeft, MenuStyle.TextDim.WithAlpha(0.7f));
        hint.shadowColor = Color.clear;
        field.textComponent = text;
        field.placeholder = hint;
        FieldLook look = go.AddComponent<FieldLook>();
        look.field = field;
        look.background = background;
        if (changed != null)
        {
            field.onValueChanged.AddListener(_ => changed(field));
            field.onEndEdit.AddListener(_ => changed(field));
        }
        return field;
    }

    /// <summary>A busy ring: a faint track, an amber sweep that fills and empties, and a hole in the middle.</summary>
    public static GameObject Spinner(GameObject parent, string name, float x, float y, float size)
    {
        GameObject go = Node(parent, name, x, y, size, size);
        Image track = go.AddComponent<Image>();
        track.color = MenuStyle.Accent.WithAlpha(0.18f);
        track.cornerRadius = size * 0.5f;
        track.raycastTarget = false;
        Image sweep = Fill(go, "Sweep").AddComponent<Image>();
        sweep.color = MenuStyle.Accent;
        sweep.cornerRadius = size * 0.5f;
        sweep.type = ImageType.Filled;
        sweep.fillMethod = FillMethod.Radial360;
        sweep.raycastTarget = false;
        float ring = MathF.Max(4f, size * 0.14f);
        Image hole = Fill(go, "Hole", ring).AddComponent<Image>();
        hole.color = MenuStyle.ModalCard;
        hole.cornerRadius = (size * 0.5f) - ring;
        hole.raycastTarget = false;
        go.AddComponent<ProcessingSpinner>().ring = sweep;
        return go;
    }

    /// <summary>A full-screen dimmer that also stops clicks reaching what is behind a modal box.</summary>
    public static Image Dimmer(GameObject parent, string name)
    {
        Image dim = Fill(parent, name).AddComponent<Image>();
        dim.color = MenuStyle.Dim;
        return dim;
    }
}
