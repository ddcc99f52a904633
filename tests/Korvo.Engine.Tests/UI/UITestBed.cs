/*
 * Gives UI tests a world they can drive by hand: scripted input goes in, whole frames are stepped,
 * and the overlay's draw commands come out. Creation helpers enter the world for the caller and
 * place objects from the canvas's top-left corner. Input helpers change the scripted input and
 * then step, so their effect can be checked as soon as they return.
 */
using System;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;

namespace Korvo.Engine.Tests.UI;

/// <summary>A world with a UI system, scripted input and one canvas; frames are a sixtieth of a second.</summary>
internal sealed class UITestBed : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// The default size gives a canvas scale of 1, so canvas units and screen pixels are the same
    /// number unless a test asks for another size.
    /// </summary>
    public UITestBed(int width = 1280, int height = 720)
    {
        World = new World("ui");
        System = UISystem.Get(World);
        // Input is set by its initializer before this body runs, so the scripted source is in
        // place before the first frame.
        System.inputSource = Input;
        System.SetScreenSize(width, height);
        using (World.Enter())
        {
            Canvas = new GameObject("Canvas").AddComponent<Canvas>();
        }
    }

    public World World { get; }

    public UISystem System { get; }

    public ScriptedUIInput Input { get; } = new();

    public Canvas Canvas { get; }

    /// <summary>
    /// Holds the commands of the latest frame, so step after a change before reading it.
    /// </summary>
    public OverlayList Overlay => System.overlay;

    /// <summary>A child object of <paramref name="parent"/> (the canvas when null) placed by its top-left corner in canvas units.</summary>
    public GameObject Create(string name, float x, float y, float w, float h, GameObject? parent = null)
    {
        using (World.Enter())
        {
            GameObject go = (parent ?? Canvas.gameObject).CreateChild(name);
            var rt = go.AddComponent<RectTransform>();
            // y is negated because callers count downward from the top edge while anchored
            // positions count upward.
            rt.Place(new Vector2(0f, 1f), new Vector2(x, -y), new Vector2(w, h));
            return go;
        }
    }

    public T Add<T>(GameObject go) where T : Component, new()
    {
        using (World.Enter())
        {
            return go.AddComponent<T>();
        }
    }

    public Image CreateImage(string name, float x, float y, float w, float h, GameObject? parent = null) =>
        Add<Image>(Create(name, x, y, w, h, parent));

    public Button CreateButton(string name, float x, float y, float w, float h, GameObject? parent = null)
    {
        Image image = CreateImage(name, x, y, w, h, parent);
        return Add<Button>(image.gameObject);
    }

    public void Step(int frames = 1)
    {
        // A count of zero or less steps nothing.
        for (int i = 0; i < frames; i++)
        {
            World.Step(Frame);
        }
    }

    public void MoveTo(float x, float y)
    {
        Input.MoveTo(x, y);
        Step();
    }

    /// <summary>Moves there, presses for a frame and releases (screen pixels).</summary>
    public void Click(float x, float y)
    {
        // Arriving, pressing and releasing each get their own frame, so a click moves time on by
        // three frames, 0.05 seconds.
        MoveTo(x, y);
        Input.Press();
        Step();
        Input.Release();
        Step();
    }

    public void Key(UIKey key)
    {
        // The key is queued first, so the one frame that follows is the one that sees it.
        Input.Key(key);
        Step();
    }

    public void Type(string text)
    {
        Input.Type(text);
        Step();
    }

    public void Dispose() => World.Dispose();
}
