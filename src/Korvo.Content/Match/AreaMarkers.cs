using System.Numerics;
using Korvo.Content.Sounds;
using Korvo.Engine.Audio;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Korvo.Game.Extras;

namespace Korvo.Content.Match;

/// <summary>
/// The play area's two markers: open walls of light a unit across, scaled by the round to each circle's
/// diameter. The safe circle is a pale blue, the closing boundary a warning red; both are seen from inside and
/// out and stand far above the hills. The safe circle carries its outline ring, the boundary its crackle.
/// </summary>
public static class AreaMarkers
{
    /// <summary>Height of both walls (the round keeps the template's height when it scales them).</summary>
    public const float WallHeight = 400f;

    public static GameObject SafeCircle()
    {
        GameObject safe = Wall("SafeArea", Color.FromHex("9CC9E8").WithAlpha(0.22f));
        // The ring round the next safe circle, high over the hills.
        safe.AddComponent<AreaOutline>();
        return safe;
    }

    /// <summary>The closing boundary, which hums near its wall and crackles where the player passes through it.</summary>
    public static GameObject Boundary()
    {
        GameObject wall = Wall("DeadArea", Color.FromHex("D9534F").WithAlpha(0.35f));
        wall.AddComponent<ZoneHum>();
        // The crackle's source sits on a child: moving it must not move the wall.
        GameObject sound = wall.CreateChild("Wall Sound");
        var source = sound.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.spatialBlend = 1f;
        source.minDistance = 4f;
        source.maxDistance = 120f;
        var fx = wall.AddComponent<BoundFX>();
        fx.Audiosource = source;
        fx.Sounds = ZoneSounds.Crossing;
        wall.AddComponent<WallCrossing>().fx = fx;
        return wall;
    }

    private static GameObject Wall(string name, Color color)
    {
        GameObject template = GameObject.CreateTemplate(name);
        template.transform.localScale = new Vector3(1f, WallHeight, 1f);
        var builder = new MeshBuilder();
        builder.AddCylinder(new Vector3(0f, -0.5f, 0f), 0.5f, 1f, Color.white, segments: 96, capped: false);
        template.AddComponent<MeshFilter>().mesh = builder.ToMesh(name);
        template.AddComponent<MeshRenderer>().sharedMaterial = new Material(color, name)
        {
            lit = false,
            transparent = true,
            doubleSided = true,
            fog = false,
        };
        return template;
    }
}
