using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;

namespace Korvo.Game.UI;

/// <summary>A full-screen fade picture and, while the scene is still loading for the client, a loading picture.</summary>
public class FadeComponent : Behaviour
{
    public Texture2D? BG;
    public Texture2D? LoadingBG;

    /// <summary>Current opacity of <see cref="BG"/>.</summary>
    public float Alpha;

    public float alphaTarget;

    /// <summary>How fast <see cref="Alpha"/> approaches <see cref="alphaTarget"/>, per second.</summary>
    public float Delay = 0.5f;

    protected override void Start() => alphaTarget = Alpha;

    protected override void Update() => Alpha = Mathf.Lerp(Alpha, alphaTarget, Delay * CurrentWorld.Time.deltaTime);

    public void Fade(float start, float end, float delay)
    {
        Alpha = start;
        alphaTarget = end;
        Delay = delay;
    }

    public void Fade(float start, float end) => Fade(start, end, 1f);

    /// <summary>True while the network runs but this device's client has not finished loading the scene.</summary>
    public static bool IsLoading() =>
        Korvo.gameNetwork is { } network && network.IsAlive() && network.isNetworkActive && network.client is { ready: false };

    protected override void OnGUI()
    {
        if (BG == null)
        {
            return;
        }

        GUI.depth = 1;
        var screen = new Rect(0f, 0f, GUI.screenWidth, GUI.screenHeight);
        if (Alpha > 0.01f)
        {
            Color before = GUI.color;
            GUI.color = new Color(1f, 1f, 1f, Alpha);
            GUI.DrawTexture(screen, BG);
            GUI.color = before;
        }

        if (IsLoading() && LoadingBG != null)
        {
            GUI.DrawTexture(screen, LoadingBG);
        }

        GUI.depth = 0;
    }
}
