/*
 * Binds an animator controller's clips to the transforms below one object, so that playback can
 * work with array indices in place of names. Build first walks the states of the layers, resolving
 * track paths to bones and giving each new bone the next index. Only when that list is complete
 * does it compute the layer masks and size the pose buffers, since these are parallel to the bone
 * list. A bone's index is therefore the shared key into masks and buffers, and the list must not
 * be reordered or extended afterwards without rebuilding them.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Korvo.Engine.Core;

namespace Korvo.Engine.Animation;

/// <summary>
/// The bones an animator moves, found once under its object: their rest pose, which layers may move them, which
/// track of each clip drives which bone, and the buffers a frame's pose is mixed in.
/// </summary>
internal sealed class AnimatorRig
{
    /// <summary>
    /// Bit flags, so one byte can describe a bone: position and scale together are 1 | 4 = 5.
    /// </summary>
    public const byte PositionChannel = 1;
    public const byte RotationChannel = 2;
    public const byte ScaleChannel = 4;

    public readonly List<Bone> bones = [];
    /// <summary>
    /// Entry k is the bone index for the clip's track k, or −1 when its path led nowhere, so check
    /// the sign before indexing. Clips are compared by identity, not by content.
    /// </summary>
    public readonly Dictionary<AnimationClip, int[]> clipBones = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Indexed by layer, then by bone.
    /// </summary>
    public bool[][] layerMasks = [];

    public Vector3[] position = [];
    public Quaternion[] rotation = [];
    public Vector3[] scale = [];
    public readonly Sample a = new();
    public readonly Sample b = new();

    public static AnimatorRig Build(Animator animator, AnimatorController controller, Action<string> warn)
    {
        var rig = new AnimatorRig();
        var byPath = new Dictionary<string, int>(StringComparer.Ordinal);
        Transform root = animator.transform;
        foreach (AnimatorControllerLayer layer in controller.layers)
        {
            foreach (AnimatorState state in layer.states)
            {
                // States without a clip bind nothing, and a clip shared by several states is bound
                // once.
                if (state.motion is not { } clip || rig.clipBones.ContainsKey(clip))
                {
                    continue;
                }
                var map = new int[clip.tracks.Count];
                for (int k = 0; k < map.Length; k++)
                {
                    BoneTrack track = clip.tracks[k];
                    if (!byPath.TryGetValue(track.path, out int index))
                    {
                        Transform? bone = Resolve(root, track.path);
                        if (bone is null)
                        {
                            warn($"no bone \"{track.path}\" for clip \"{clip.name}\"");
                            index = -1;
                        }
                        else
                        {
                            index = rig.IndexOf(bone);
                        }
                        // Failures are remembered too, so a missing path used by many clips is
                        // searched for and warned about only once per build.
                        byPath[track.path] = index;
                    }
                    map[k] = index;
                    if (index >= 0)
                    {
                        Bone bone = rig.bones[index];
                        // Flags accumulate over the clips: one that turns the bone and another
                        // that moves it leave 2 | 1 = 3.
                        bone.channels |= (byte)((track.hasPosition ? PositionChannel : 0) | (track.hasRotation ? RotationChannel : 0) | (track.hasScale ? ScaleChannel : 0));
                    }
                }
                rig.clipBones[clip] = map;
            }
        }
        rig.layerMasks = new bool[controller.layers.Count][];
        for (int l = 0; l < controller.layers.Count; l++)
        {
            AvatarMask? mask = controller.layers[l].mask;
            var covered = new bool[rig.bones.Count];
            for (int i = 0; i < covered.Length; i++)
            {
                covered[i] = mask is null || Covered(mask, rig.bones[i].transform, root);
            }
            rig.layerMasks[l] = covered;
        }
        int n = rig.bones.Count;
        rig.position = new Vector3[n];
        rig.rotation = new Quaternion[n];
        rig.scale = new Vector3[n];
        rig.a.Resize(n);
        rig.b.Resize(n);
        return rig;
    }

    /// <summary>Whether a clip's tracks still match what was bound (content may add tracks later).</summary>
    public bool Matches(AnimationClip clip) => clipBones.TryGetValue(clip, out int[]? map) && map.Length == clip.tracks.Count;

    /// <summary>
    /// A path with a slash is followed from the root, while a bare name is searched for at any
    /// depth.
    /// </summary>
    public static Transform? Resolve(Transform root, string path)
    {
        if (path.Length == 0)
        {
            return root;
        }
        return path.Contains('/', StringComparison.Ordinal) ? root.Find(path) : root.FindDeep(path);
    }

    /// <summary>
    /// Different paths, such as "Chest" and "Hips/Spine/Chest", can reach the same transform;
    /// comparing transforms gives them one index.
    /// </summary>
    private int IndexOf(Transform transform)
    {
        for (int i = 0; i < bones.Count; i++)
        {
            if (bones[i].transform == transform)
            {
                return i;
            }
        }
        bones.Add(new Bone(transform));
        return bones.Count - 1;
    }

    /// <summary>
    /// Climbs from the bone towards the root, so naming "Spine" also covers a "Chest" below it but
    /// not the "Hips" above. The root's own name is tested before the walk stops; names above it
    /// have no effect.
    /// </summary>
    private static bool Covered(AvatarMask mask, Transform bone, Transform root)
    {
        for (Transform? t = bone; t is not null; t = t.parent)
        {
            if (mask.Covers(t.gameObject.name))
            {
                return true;
            }
            if (t == root)
            {
                break;
            }
        }
        return false;
    }

    /// <summary>
    /// The rest pose is whatever local pose the transform holds at construction, so a rig built
    /// while the object is posed takes that pose as rest.
    /// </summary>
    public sealed class Bone(Transform transform)
    {
        public readonly Transform transform = transform;
        public readonly Vector3 restPosition = transform.localPosition;
        public readonly Quaternion restRotation = transform.localRotation;
        public readonly Vector3 restScale = transform.localScale;
        public byte channels;
    }

    /// <summary>One state's pose: the channels it sets per bone.</summary>
    public sealed class Sample
    {
        public Vector3[] position = [];
        public Quaternion[] rotation = [];
        public Vector3[] scale = [];
        public byte[] has = [];

        /// <summary>
        /// Allocates new arrays, discarding earlier contents. Rotations start as all-zero
        /// quaternions, not identity.
        /// </summary>
        public void Resize(int n)
        {
            position = new Vector3[n];
            rotation = new Quaternion[n];
            scale = new Vector3[n];
            has = new byte[n];
        }
    }
}
