namespace Gravemarch.Engine;

/// <summary>The pointer's look the game asks for; a backend with a system cursor shows it.</summary>
public enum CursorShape
{
    Default,
    /// <summary>Over something that takes a click.</summary>
    Pointer,
    /// <summary>Over a text field.</summary>
    Text,
    /// <summary>Dragging, and a let-go here would place the thing.</summary>
    Drop,
    /// <summary>Dragging, and a let-go here would place nothing.</summary>
    NoDrop,
}

public static class Cursor
{
    public static CursorShape shape { get; set; }
}
