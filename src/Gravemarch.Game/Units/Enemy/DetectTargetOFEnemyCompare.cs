namespace Gravemarch.Game.Units.Enemy;

/// <summary>One candidate of an enemy's target scan: nearer first, then the one more to the side.</summary>
public sealed class DetectTargetOFEnemyCompare : IComparable<DetectTargetOFEnemyCompare>
{
    public float distance;
    public float dot;
    public TargetOfEnemyDetect? targetOfEnemyDetect;

    public int CompareTo(DetectTargetOFEnemyCompare? other)
    {
        if (other is null) return -1;
        if (distance < other.distance) return -1;
        if (distance > other.distance) return 1;
        float a = MathF.Abs(dot), b = MathF.Abs(other.dot);
        if (a < b) return -1;
        if (a > b) return 1;
        return 0;
    }
}
