using Gravemarch.Game.Config;
using Gravemarch.Game.Core;

namespace Gravemarch.Game.Units.Enemy;

/// <summary>Kind of a hit's after-effect; also picks the hit's visual effect.</summary>
public enum DamageEffect
{
    Electricity = 0,
    Chemistry = 1,
    SmellingGrenade = 2,
    Tar = 3,
    Ironball = 4,
    Fire = 5,
    Stune = 6,
    Blood = 7,
    ExplosionBlood = 8,
    BuffDamage = 9,
    BuffHP = 10,
}

/// <summary>How a hit affects its victim; weapons and items carry their own instances.</summary>
[Serializable]
public sealed class DamageEffectData
{
    public DamageEffect damageEffect = DamageEffect.Electricity;
    /// <summary>Speed factor while the effect lasts: 1 unchanged, 0 stopped.</summary>
    public float speed = 1f;
    /// <summary>Seconds the effect (and its slow or stun) lasts.</summary>
    public float timeEffect = 0.1f;
    /// <summary>Damage-over-time ticks that follow the hit, one a second.</summary>
    public int numberDPS;

    public DamageEffectData() { }

    public DamageEffectData(DamageEffect damageEffect, float speed = 1f, float timeEffect = 0.1f, int numberDPS = 0)
    {
        this.damageEffect = damageEffect;
        this.speed = speed;
        this.timeEffect = timeEffect;
        this.numberDPS = numberDPS;
    }
}

/// <summary>One hit.</summary>
[Serializable]
public sealed class DamageData
{
    /// <summary>Radius of area damage, read by area dealers.</summary>
    public float range;
    public int damage;
    public DamageType damageType = DamageType.Normal;
    public DamageEffectData damageEffectData = new();
    /// <summary>Who the hit is credited to in the battle's story; null for no one.</summary>
    public DamageDealer? dealer;

    public DamageData() { }

    public DamageData(int damage, DamageType damageType, DamageEffectData damageEffectData, float range = 0f)
    {
        this.damage = damage;
        this.damageType = damageType;
        this.damageEffectData = damageEffectData;
        this.range = range;
    }
}

/// <summary>A unit or item kind as the battle's story credits it: shots, hit points taken off enemies, kills.</summary>
public sealed class DamageDealer
{
    public const string Army = "army";
    public const string Item = "item";
    public const string Other = "other";

    public string kind = Army;
    public string id = "";
    public string name = "";
    /// <summary>The wall and stand of an army unit.</summary>
    public string wall = "";
    public int slot = -1;
    public int shots;
    public int damage;
    public int kills;
    /// <summary>Times an item kind came into play.</summary>
    public int uses;
    /// <summary>The story that counts for it.</summary>
    public Battle.BattleStory? story;

    public void CountShot() => story?.Shot(this);
}

/// <summary>Payload of an enemy's death event; listeners react to the event alone.</summary>
public sealed class EnemyDeadData
{
    public EnemyControl? enemyControl;
}

/// <summary>What the spawner hands a new enemy.</summary>
public sealed class CreateEnemyData
{
    public ConfigEnemyRecord configEnemy = null!;

    public CreateEnemyData() { }

    public CreateEnemyData(ConfigEnemyRecord configEnemy) => this.configEnemy = configEnemy;
}

/// <summary>Takes hits delivered to a unit (army units, item soldiers, melee items, traps).</summary>
public interface IDamageReceiver
{
    void OnDamage(DamageData damageData);
}

/// <summary>What the battle's conductor learns from enemies.</summary>
public interface IEnemyEvents
{
    /// <summary>An enemy died or got through the goal (drop loot, count the kill and the wave).</summary>
    void EnemyDead(EnemyControl e);

    /// <summary>An enemy has been set up on the field (spawned or let out of a barrel).</summary>
    void EnemyAppeared(EnemyControl e) { }

    /// <summary><paramref name="e"/> lost <paramref name="taken"/> hit points to a blow of <paramref name="dealer"/>.</summary>
    void EnemyHit(EnemyControl e, DamageDealer? dealer, int taken) { }
}

/// <summary>The battlefield's goal point: its x is how far every enemy walks in its lane.</summary>
public interface IEnemyGoal
{
    Vector3 GetEnemyGoal();
}

/// <summary>
/// Where the enemies of the current host find the battle's conductor and the goal point; the
/// stage scene's mission and scene set-up fill it in when they start.
/// </summary>
public sealed class EnemyBattleLinks : EngineSystem
{
    public IEnemyEvents? events;
    public IEnemyGoal? goal;

    /// <summary>Plays the enemy-death sound: the scene's death-sound service unless the stage's sound set-up assigns another.</summary>
    public Action? playDeadSound = PlaySceneDeadSound;

    private static void PlaySceneDeadSound() => ZombieDeadSFX.instance?.OnPlaySFX();

    public static EnemyBattleLinks Current => GameHost.Current.GetSystem<EnemyBattleLinks>();
}
