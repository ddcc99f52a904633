using Korvo.Engine.Core;
using Korvo.Engine.Physics;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Game.Control;
using Korvo.Game.Items;

namespace Korvo.Game.Extras;

/// <summary>
/// Auto-fire for touch play: every frame a ray along the centre of the view presses the fire button while it
/// meets an object tagged "Atirar" and releases it on anything else; a ray into the open sky changes nothing.
/// </summary>
public class Raycast : Behaviour, IAutoFireRange
{
    /// <summary>Tag of the objects auto-fire shoots at.</summary>
    public const string TargetTag = "Atirar";

    /// <summary>Name of the scene image found on the first frame when <see cref="Barra"/> is unset.</summary>
    public const string BarraName = "Barra";

    [System.NonSerialized]
    public Image? Barra;

    public Camera? Camera;

    /// <summary>The last hit of the fire test.</summary>
    public RaycastHit Hit;

    public RaycastHit HitPick;

    /// <summary>Length of the fire test; the held weapon sets it (short for melee).</summary>
    public float rangetiro { get; set; } = 100f;

    public float rangepick = 2.5f;
    public float Tempo;
    public float TempoTotal = 1.5f;

    public FPSController? fpsControle;

    private bool lookedForBarra;

    protected override void Awake() => TempoTotal = 1.5f;

    protected override void Update()
    {
        if (!lookedForBarra)
        {
            lookedForBarra = true;
            if (!Barra.IsAlive())
            {
                Barra = CurrentWorld.Find(BarraName)?.GetComponent<Image>();
            }
        }

        Camera? view = Camera.IsAlive() ? Camera : Camera.main;
        FPSController? controller = fpsControle.IsAlive() ? fpsControle : PlayingController();
        if (!view.IsAlive() || !controller.IsAlive())
        {
            return;
        }

        Transform eye = view.transform;
        if (!Physics.Raycast(eye.position, eye.forward, out RaycastHit hit, rangetiro) || !hit.collider.IsAlive())
        {
            return;
        }

        Hit = hit;
        controller.Trigger1(hit.collider.gameObject.CompareTag(TargetTag));
    }

    /// <summary>Without a controller set in the scene, the one of the character this device plays.</summary>
    private static FPSController? PlayingController() =>
        Korvo.playerManager is { } players && players.IsAlive() && players.PlayingCharacter.IsAlive()
            ? players.PlayingCharacter.GetComponent<FPSController>()
            : null;
}
