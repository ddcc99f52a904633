using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using Korvo.Engine.Rendering;

namespace Korvo.Game.Extras;

/// <summary>
/// Runs the time of day: in stepped mode the target advances a notch every <see cref="TimePerDay"/> /
/// <see cref="MaxFade"/> seconds and <see cref="Timer"/> eases toward it; in continuous mode it advances with
/// frame time. The time of day picks the sky tint and fog colour, the ambient light and the sun's colour from
/// gradient textures, and may turn the sun.
/// </summary>
public sealed class DayNightCycle : Behaviour
{
    public Light? DirectionLight;
    public Texture2D? SkyColors;
    public Texture2D? LightColor;
    public Texture2D? AmbientColor;
    public float TimePerDay = 2f;
    public float Timer;
    public float timeTemp;
    public float fade;
    public float MaxFade = 20f;
    public bool FadeOnTime = true;
    public bool Freeze;
    public bool LightRotation;

    protected override void Awake()
    {
        timeTemp = CurrentWorld.Time.time;
        fade = Timer;
    }

    protected override void Update()
    {
        var time = CurrentWorld.Time;
        if (!Freeze)
        {
            if (!FadeOnTime)
            {
                if (Timer <= 1f)
                {
                    Timer += time.deltaTime / TimePerDay;
                }
                else
                {
                    Timer = 0f;
                }
            }
            else
            {
                if (time.time >= timeTemp + (TimePerDay / MaxFade))
                {
                    timeTemp = time.time;
                    fade += 1f / MaxFade;
                }

                if (fade > 1f)
                {
                    fade = 0f;
                    Timer = 0f;
                }

                Timer += (fade - Timer) / 10f;
            }
        }

        if (LightRotation && DirectionLight.IsAlive())
        {
            DirectionLight!.transform.rotation = Quat.Euler(Timer * 360f, 0f, 0f);
        }

        var settings = RenderRegistry.Of(CurrentWorld).settings;
        if (SkyColors is not null)
        {
            var sky = GradientSampler.Bilinear(SkyColors, Timer, 0f);
            settings.skyTint = sky;
            settings.fogColor = sky;
        }

        if (AmbientColor is not null)
        {
            settings.ambientLight = GradientSampler.Bilinear(AmbientColor, Timer, 0f);
        }

        if (LightColor is not null && DirectionLight.IsAlive())
        {
            DirectionLight!.color = GradientSampler.Bilinear(LightColor, Timer, 0f);
        }
    }
}
