using System.Numerics;
using System.Text;
using Korvo.Engine.Core;
using Korvo.Engine.Net;
using Korvo.Engine.Storage;
using Korvo.Game.Core;
using Korvo.Game.Items;

namespace Korvo.Game.Save;

/// <summary>
/// Keeps the objects players have placed in a level (walls, doors, boxes) across restarts of the host: every few
/// seconds the server writes which object, its unique identifier, position and rotation under keys named after
/// the scene, and when the level starts it re-creates them through the catalogue. A storage box's contents are
/// kept by the box itself under the same unique identifier.
/// </summary>
public class SceneSave : Behaviour
{
    public const string IdsKey = "OBJID";
    public const string UidsKey = "OBJUID";
    public const string PositionsKey = "OBJPOS";
    public const string RotationsKey = "OBJROT";

    public bool AutoSave = true;
    public float SaveInterval = 3f;
    public bool ClearEveryplay;
    public float timeTemp;

    private static IPreferenceStore Store => GamePreferences.Store;

    private bool IsServer => NetworkSystem.Of(CurrentWorld).server.active;

    /// <summary>The level this save belongs to: its own scene (while the level loads, the active one is still the menu).</summary>
    private string Scene => gameObject.scene?.name ?? CurrentWorld.Scenes.activeScene.name;

    [System.NonSerialized]
    private bool _levelLoaded;

    protected override void Start() => timeTemp = CurrentWorld.Time.time;

    protected override void Update()
    {
        float now = CurrentWorld.Time.time;

        // Once the level is the active scene (not while it is still being built over the menu): objects made
        // before would go with the load, and a save before the restore would wipe the lists.
        if (!_levelLoaded)
        {
            if (gameObject.scene is { } own && CurrentWorld.Scenes.activeScene != own)
            {
                return;
            }

            _levelLoaded = true;
            timeTemp = now;
            LevelIsLoaded();
        }

        if (AutoSave && IsServer && now - timeTemp > SaveInterval)
        {
            timeTemp = now;
            SaveObjectPlacing();
        }
    }

    public void LevelIsLoaded()
    {
        if (ClearEveryplay)
        {
            ClearObjectPlacing();
        }
        else
        {
            LoadObjectPlacing();
        }
    }

    /// <summary>Server: writes the four lists from every placed object of the scene, together.</summary>
    public void SaveObjectPlacing()
    {
        if (!IsServer)
        {
            return;
        }

        var ids = new StringBuilder();
        var uids = new StringBuilder();
        var positions = new StringBuilder();
        var rotations = new StringBuilder();
        foreach (ObjectPlacing placed in FindObjectsOfType<ObjectPlacing>())
        {
            ids.Append(placed.ItemID).Append(',');
            uids.Append(placed.ItemUID).Append(',');
            positions.Append(SaveNumbers.Position(placed.transform.position)).Append('|');
            rotations.Append(SaveNumbers.Rotation(placed.transform.rotation)).Append('|');
        }

        string s = Scene;
        IPreferenceStore store = Store;
        store.WriteTogether(() =>
        {
            store.SetString(s + IdsKey, ids.ToString());
            store.SetString(s + UidsKey, uids.ToString());
            store.SetString(s + PositionsKey, positions.ToString());
            store.SetString(s + RotationsKey, rotations.ToString());
        });
    }

    /// <summary>Server: re-creates every saved object through the catalogue (an unknown identifier is skipped there).</summary>
    public void LoadObjectPlacing()
    {
        if (!IsServer || Korvo.itemManager is not { } catalogue || !catalogue.IsAlive())
        {
            return;
        }

        string s = Scene;
        IPreferenceStore store = Store;
        string[] ids = store.GetString(s + IdsKey).Split(',');
        string[] uids = store.GetString(s + UidsKey).Split(',');
        string[] positions = store.GetString(s + PositionsKey).Split('|');
        string[] rotations = store.GetString(s + RotationsKey).Split('|');
        int made = 0;
        for (int i = 0; i < ids.Length; i++)
        {
            if (ids[i].Length == 0)
            {
                continue;
            }

            Vector3 position = SaveNumbers.ParsePosition(i < positions.Length ? positions[i] : null) ?? Vector3.Zero;
            Quaternion rotation = SaveNumbers.ParseRotation(i < rotations.Length ? rotations[i] : null);
            string uid = i < uids.Length ? uids[i] : string.Empty;
            catalogue.DirectPlacingObject(ids[i], uid, position, rotation);
            made++;
        }

        if (made > 0)
        {
            CurrentWorld.Log.Info($"Placed objects restored in {s}: {made}");
        }
    }

    /// <summary>Wipes the saved identifiers, positions and rotations of the scene; the unique identifiers stay.</summary>
    public void ClearObjectPlacing()
    {
        string s = Scene;
        IPreferenceStore store = Store;
        store.WriteTogether(() =>
        {
            store.SetString(s + IdsKey, string.Empty);
            store.SetString(s + PositionsKey, string.Empty);
            store.SetString(s + RotationsKey, string.Empty);
        });
    }
}
