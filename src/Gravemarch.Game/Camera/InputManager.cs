namespace Gravemarch.Game.Cameras;

/// <summary>A touch tracker kept in the scenes with a camera rig; nothing reads it yet.</summary>
public sealed class InputManager : Behaviour
{
    public Vector3 lastPointer;
    public bool isTouching;

    protected override void Update()
    {
        lastPointer = Input.mousePosition;
        isTouching = Input.GetMouseButton(0);
    }
}
