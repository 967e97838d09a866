using Gravemarch.Game.Config;
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.Units.Enemy;
using Gravemarch.Game.Units.Fsm;

namespace Gravemarch.Game.Units.Army;

/// <summary>
/// A soldier or heavy weapon on a wall slot. It has no hit points: it scans, aims, fires, reloads
/// and can only be stunned; it leaves the field when the mission ends. Its states are built by the
/// <see cref="ArmyFeature"/> on its template.
/// </summary>
public class ArmyControl : FSMSystem, IDamageReceiver
{
    public const string TemplatePrefix = "Army/";
    public const string DisplayTemplatePrefix = "Army UI/";

    /// <summary>Boxed delay of 0, so switching to detect allocates nothing.</summary>
    internal static readonly object NoDelay = 0f;

    public Transform trans = null!;
    public ArmyDamageEffect? armyDamageEffect;
    public ArmyDataBiding? dataBiding;
    public QD_AimTarget? aimTarget;
    public ArmyFeature? armyFeature;
    public ArmyInitData armyInitData = new();
    public ArmyStuneState stuneState = new();
    public ArmyAttackState? attackState;
    public ArmyReloadState? reloadState;
    public ArmyDetectTargetState? detectTargetState;
    public ArmyDeadNormalState armyDeadState = new();
    public ConfigArmyRecord cfArmy = null!;
    /// <summary>Shots left in the magazine.</summary>
    public int numberBullet;
    /// <summary>Seconds one reload takes.</summary>
    public float reloadTime = 1.5f;
    /// <summary>The effect every shot of this unit carries.</summary>
    public DamageEffectData currentDamage = new(DamageEffect.Blood, 1f, 0.1f);
    /// <summary>Hit points one shot removes; fixed at set-up.</summary>
    public int damage;
    /// <summary>Stun resistance in percent; raised by support items.</summary>
    public int percentDenyStune;
    public IGunSound? gunSoundSFX;
    public List<Attack_Area> lsAttackAreas = new();
    /// <summary>Seconds since the last shot cycle; grows in every state.</summary>
    public float timeFire;
    public Template? shadowTemplate;
    public Vector3 scaleShadow = new(1.5f, 1.5f, 1.5f);
    public Vector3 posShadow = new(0f, 0.05f, -0.25f);
    /// <summary>How the battle's story credits this unit; null outside a battle.</summary>
    public DamageDealer? dealer;

    private IArmyMission? subscribedMission;
    private Action<bool>? endMission;
    private readonly Action<DamageEffectData> ignoreEffectEnd = static _ => { };

    protected override void Awake()
    {
        trans = transform;
        aimTarget ??= GetComponent<QD_AimTarget>();
        armyDamageEffect ??= GetComponentInChildren<ArmyDamageEffect>(true);
        gunSoundSFX ??= GetComponent<IGunSound>();
        endMission = OnEndMission;
    }

    protected override void OnEnable()
    {
        var mission = ArmyBattleLinks.Current.mission;
        if (mission is null) return;
        subscribedMission = mission;
        mission.OnEndMission += endMission;
    }

    protected override void OnDisable()
    {
        if (subscribedMission is null) return;
        subscribedMission.OnEndMission -= endMission;
        subscribedMission = null;
    }

    /// <summary>
    /// Creates the unit "Army/" + army id on a stand: placed at the stand facing its forward, then
    /// set up. This is what a wall calls for each deployment; null when there is no such template
    /// (logged as a configuration error).
    /// </summary>
    public static ArmyControl? CreateUnit(ArmyPositionData posData, DeployArmyData deployArmyData, Transform? parent = null, WallType wallType = 0)
    {
        ArgumentNullException.ThrowIfNull(posData);
        ArgumentNullException.ThrowIfNull(deployArmyData);
        var template = Resources.Load(TemplatePrefix + deployArmyData.army_id);
        if (template is null)
        {
            Debug.LogError("ArmyControl: no template " + TemplatePrefix + deployArmyData.army_id);
            return null;
        }
        var forward = new Vector3(posData.forward.X, 0f, posData.forward.Z);
        var rot = forward.LengthSquared() > 1e-10f ? Quat.LookRotation(Vector3.Normalize(forward), Vector3.UnitY) : Quaternion.Identity;
        var go = Instantiate(template, posData.postion, rot, parent);
        var unit = go.GetComponent<ArmyControl>();
        if (unit is null)
        {
            Debug.LogError("ArmyControl: template " + template.name + " has no ArmyControl");
            Destroy(go);
            return null;
        }
        posData.isDeploy = true;
        unit.Setup(new ArmyInitData { posData = posData, deployArmyData = deployArmyData, wallType = wallType });
        return unit;
    }

    /// <summary>Called once by the wall right after the unit's object is created and placed.</summary>
    public void Setup(ArmyInitData armyInitData)
    {
        ArgumentNullException.ThrowIfNull(armyInitData);
        trans = transform;
        if (shadowTemplate is not null)
        {
            var shadow = Instantiate(shadowTemplate, trans);
            shadow.transform.localScale = scaleShadow;
            shadow.transform.localPosition = posShadow;
            // The unit stands on a wall, so its shadow lies at its feet rather than on the field.
            var blob = shadow.GetComponent<BlobShadow>();
            if (blob is not null) blob.groundHeight = trans.position.Y + 0.02f;
        }

        string armyId = armyInitData.deployArmyData.army_id;
        var record = ConfigManager.instance?.configArmy?.GetRecordByKey(armyId);
        if (record is null)
        {
            Debug.LogError("ArmyControl: no ConfigArmy record for " + armyId);
            return;
        }
        cfArmy = record;
        lsAttackAreas = cfArmy.Area_atks;

        int level = Math.Max(1, DataAPIController.instance?.GetUnit(armyId)?.level ?? 1);
        // Without a stage (a lab or a test field) the unit fights at its plain curve damage.
        int missionDif = GameConfig.configStage?.mission_dif ?? cfArmy.Power(level);
        damage = cfArmy.GetRealDamage(level, missionDif);

        stuneState.parent = this;
        armyDeadState.parent = this;
        dataBiding = GetComponent<ArmyDataBiding>();
        armyFeature = GetComponent<ArmyFeature>();
        this.armyInitData = armyInitData;

        if (armyFeature is null)
        {
            Debug.LogError("ArmyControl: " + name + " carries no ArmyFeature");
            return;
        }
        // Before the states are built: their shot records carry it.
        dealer = ArmyBattleLinks.Current.mission?.story?.JoinArmy(cfArmy, armyInitData.posData.index);
        armyFeature.Setup(this);
        if (detectTargetState is not null) GoToState(detectTargetState, NoDelay);
    }

    /// <summary>Enemy hits: only stuns matter, shortened by the stun resistance.</summary>
    public void OnDamage(DamageData damageData)
    {
        ArgumentNullException.ThrowIfNull(damageData);
        var effect = damageData.damageEffectData;
        if (effect is null || effect.damageEffect != DamageEffect.Stune) return;
        float reduction = MathF.Truncate(effect.timeEffect * percentDenyStune * 0.01f);
        effect.timeEffect -= reduction;
        if (effect.timeEffect <= 0f) return;
        armyDamageEffect?.ShowEffect(effect, ignoreEffectEnd);
        // A stun while stunned shows again but does not extend the stun.
        if (!ReferenceEquals(_currentState, stuneState)) GoToState(stuneState, effect.timeEffect);
    }

    /// <summary>Ends a running stun at once and raises the stun resistance for the rest of the battle.</summary>
    public void FreeStune(int percent)
    {
        if (ReferenceEquals(_currentState, stuneState)) GoToDetectState();
        percentDenyStune += percent;
    }

    public void GoToDetectState()
    {
        if (detectTargetState is not null) GoToState(detectTargetState, NoDelay);
    }

    public void OnDead() => Destroy(gameObject);

    public override void FixedUpdateSystem() => timeFire += Time.fixedDeltaTime;

    private void OnEndMission(bool win)
    {
        if (ReferenceEquals(_currentState, armyDeadState)) return;
        GoToState(armyDeadState);
    }
}
