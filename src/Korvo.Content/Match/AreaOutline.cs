using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Rendering;
using Korvo.Game.Extras;

namespace Korvo.Content.Match;

/// <summary>
/// Rings the safe area with its outline: a <see cref="CircleRenderer"/> on an object of its own (the marker is
/// scaled to the circle, which would stretch the line), kept on the marker's circle as the round moves and
/// shrinks it. It floats 100 m up, over the hills, where the airplane and a falling player see the ring.
/// </summary>
public sealed class AreaOutline : Behaviour
{
    public Color color = Color.FromHex("9CC9E8");
    public float width = 4f;
    public CircleRenderer? circle;
    private Vector3 _at;
    private float _radius = -1f;

    protected override void Start()
    {
        var outline = new GameObject(gameObject.name + " Outline");
        var line = outline.AddComponent<LineStrip>();
        line.width = width;
        line.color = color;
        circle = outline.AddComponent<CircleRenderer>();
        circle.segments = 96;
        circle.line = line;
        outline.SetActive(gameObject.activeInHierarchy);
    }

    protected override void LateUpdate()
    {
        if (!circle.IsAlive())
        {
            return;
        }

        var radius = 0.5f * transform.lossyScale.X;
        if (radius != _radius || transform.position != _at)
        {
            _radius = radius;
            _at = transform.position;
            circle!.SetCircle(_at, radius);
        }
    }

    protected override void OnEnable()
    {
        if (circle.IsAlive())
        {
            circle!.gameObject.SetActive(true);
        }
    }

    protected override void OnDisable()
    {
        if (circle.IsAlive())
        {
            circle!.gameObject.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (circle.IsAlive())
        {
            Destroy(circle!.gameObject);
        }
    }
}
