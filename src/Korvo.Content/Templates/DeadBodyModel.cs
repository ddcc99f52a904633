using System;
using System.Numerics;
using Korvo.Engine.Core;
using Korvo.Engine.Maths;
using B = Korvo.Content.Templates.CharacterBones;

namespace Korvo.Content.Templates;

/// <summary>A fallen character: the same bones as the living one, laid on its back with the limbs splayed.</summary>
public static class DeadBodyModel
{
    /// <summary>A template "Dead {name}" lying at its origin (head toward −z), its hips named <see cref="CharacterBones.Hips"/>.</summary>
    public static GameObject Build(CharacterLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        var root = GameObject.CreateTemplate($"Dead {look.name}");
        var hips = CharacterModel.BuildInto(root, look);
        hips.transform.localPosition = new Vector3(0f, 0.12f, 0f);
        hips.transform.localRotation = Quat.Euler(-90f, 0f, 0f);
        Pose(hips, B.LeftUpperArm, 0f, 0f, -35f);
        Pose(hips, B.RightUpperArm, 0f, 0f, 40f);
        Pose(hips, B.LeftLowerArm, -25f, 0f, 0f);
        Pose(hips, B.LeftUpperLeg, 0f, 0f, -8f);
        Pose(hips, B.RightUpperLeg, 10f, 0f, 10f);
        Pose(hips, B.RightLowerLeg, -20f, 0f, 0f);
        Pose(hips, B.Head, 0f, 25f, 0f);
        BlobShadow.Add(root, 0.5f, 1f);
        return root;
    }

    private static void Pose(GameObject hips, string bone, float x, float y, float z)
    {
        if (Find(hips.transform, bone) is { } t)
        {
            t.localRotation = Quat.Euler(x, y, z);
        }
    }

    /// <summary>Depth-first search for a descendant by name.</summary>
    public static Transform? Find(Transform root, string name)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.gameObject.name == name)
        {
            return root;
        }

        for (var i = 0; i < root.childCount; i++)
        {
            if (Find(root.GetChild(i), name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
