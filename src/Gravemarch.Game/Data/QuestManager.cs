using Gravemarch.Game.Core;

namespace Gravemarch.Game.Data;

/// <summary>One game event for the achievement trackers; the battle reuses one per battle.</summary>
public sealed class QuestLogData
{
    public QuestType questType;

    /// <summary>For <see cref="QuestType.KillEnemy"/> the enemy id text.</summary>
    public object? data;

    public QuestLogData() { }

    public QuestLogData(QuestType questType, object? data)
    {
        this.questType = questType;
        this.data = data;
    }
}

/// <summary>Battle code announces game events here; the achievement trackers listen.</summary>
public sealed class QuestManager : ManualSingletonMono<QuestManager>
{
    private readonly QuestLogData killLog = new(QuestType.KillEnemy, null);

    public event Action<QuestLogData>? OnLogQuestEvent;

    public void LogQuest(QuestLogData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        OnLogQuestEvent?.Invoke(data);
    }

    /// <summary>An enemy of kind <paramref name="enemyId"/> died; nothing happens when no quest service runs.</summary>
    public static void LogKill(string enemyId)
    {
        var q = instance;
        if (q is null) return;
        q.killLog.data = enemyId;
        q.LogQuest(q.killLog);
    }
}
