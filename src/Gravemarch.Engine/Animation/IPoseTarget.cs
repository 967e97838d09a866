namespace Gravemarch.Engine;

/// <summary>
/// Something with named bones an animator can pose (the procedural models).
/// Rotations are relative to the bone's rest orientation in its parent's frame; offsets are
/// added to the bone's rest position, in the parent's frame and model units. Models face +Z
/// with +Y up and +X to their right, and limbs hang along -Y at rest, so a negative X
/// rotation swings a hanging limb forward and a positive X rotation leans an upright bone
/// (spine, head) forward.
/// </summary>
public interface IPoseTarget
{
    /// <summary>Poses one bone; false when the model has no bone of that name.</summary>
    bool TrySetBonePose(string bone, Quaternion rotation, Vector3 offset);
}

/// <summary>Takes over root motion on the animator's object (the animator then leaves the transform alone).</summary>
public interface IAnimatorMoveHandler
{
    void OnAnimatorMove();
}
