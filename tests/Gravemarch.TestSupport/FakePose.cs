namespace Gravemarch.TestSupport;

/// <summary>Records every pose written, keyed by bone.</summary>
public sealed class FakePose : Component, IPoseTarget
{
    public readonly Dictionary<string, (Quaternion rotation, Vector3 offset)> bones = new();
    public int writes;

    public bool TrySetBonePose(string bone, Quaternion rotation, Vector3 offset)
    {
        bones[bone] = (rotation, offset);
        writes++;
        return true;
    }

    /// <summary>Rotation about X in degrees (clips that only pitch).</summary>
    public float PitchOf(string bone)
    {
        var q = bones[bone].rotation;
        return 2f * MathF.Atan2(q.X, q.W) * Mathf.Rad2Deg;
    }

    /// <summary>A fresh strict host with one unit: an animator on the root running <paramref name="controller"/>, the pose on its model.</summary>
    public static (Animator animator, FakePose pose) Rig(AnimatorController controller)
    {
        new GameHost(new HostOptions { strict = true });
        var root = new GameObject("unit");
        var model = new GameObject("model");
        model.transform.SetParent(root.transform, false);
        var pose = model.AddComponent<FakePose>();
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return (animator, pose);
    }
}
