/*
 * Describes each enemy kind in one row and builds its template object from that row. Register
 * walks Kinds and stores a factory for each id under "Enemy/", and Build does the work when a
 * factory runs. Build makes the root, the scaled model child with its animator, then collider,
 * agent, data binding and feature, and finally an EnemyControl that is handed all of them.
 * EnemyAnimatorSetup supplies the controller, BossRig a boss's feature and hand, and DamageEffects
 * the hit-effect holder.
 */
using Gravemarch.Game.Config;
using Gravemarch.Game.Content.Models.Enemies;
using Gravemarch.Game.Core;
using Gravemarch.Game.Units.Enemy;

namespace Gravemarch.Game.Content.Templates.Enemies;

/// <summary>What sets one enemy kind's template apart.</summary>
public sealed record EnemyKind(string id, EnemyMotion motion, float speedMoveStart, float scale = 1f, bool isExploreDead = false,
    float randomScrem = 0.5f, float timeDelay = 0f);

/// <summary>
/// The enemy templates "Enemy/" + id: model and animator, agent, collider on the enemy layer,
/// feature, blob shadow, health-bar anchor and a hit-effect item for every effect kind.
/// </summary>
public static class EnemyTemplates
{
    public const string PathPrefix = "Enemy/";
    /// <summary>
    /// The bat's root stays on the ground while its model, collider and damage points sit this
    /// high. The fall clip in EnemyAnimatorSetup uses it too, so change the height only here.
    /// </summary>
    public const float BatHeight = 1.6f;

    /// <summary>
    /// The id picks the model and the registered path, and for a boss also the case in BossRig, so
    /// a new boss id must be added there or it will walk like a walker. The third value is the
    /// starting speed and the fourth the scale, which is 1 when left out.
    /// </summary>
    public static readonly IReadOnlyList<EnemyKind> Kinds =
    [
        new("ZOM_WALK_01", EnemyMotion.Walker, 0.7f),
        new("ZOM_WALK_02", EnemyMotion.Walker, 0.8f),
        new("ZOM_WALK_03", EnemyMotion.Walker, 0.85f),
        new("ZOM_WALK_04", EnemyMotion.Walker, 0.8f, isExploreDead: true),
        new("ZOM_WALK_05", EnemyMotion.Walker, 0.9f),
        new("ZOM_WALK_06", EnemyMotion.Walker, 0.7f, 1.15f),
        new("ZOM_SCREAM_01", EnemyMotion.Screamer, 1.4f, randomScrem: 0.7f, timeDelay: 1.2f),
        new("ZOM_SCREAM_02", EnemyMotion.Screamer, 1.3f, 1.1f, randomScrem: 0.7f, timeDelay: 1.2f),
        new("ZOM_SCREAM_03", EnemyMotion.Screamer, 1.5f, randomScrem: 0.7f, timeDelay: 1.2f),
        new("ZOM_CRAWL_01", EnemyMotion.Crawler, 0.5f, timeDelay: 0.8f),
        new("ZOM_CRAWL_02", EnemyMotion.Crawler, 0.55f, timeDelay: 0.8f),
        new("ZOM_CRAWL_03", EnemyMotion.Crawler, 0.45f, timeDelay: 0.8f),
        new("ZOM_GROUP_POISONBAT", EnemyMotion.Bat, 1.6f, 1.5f, isExploreDead: true, randomScrem: 0f),
        new("ZOM_GROUP_POISONBAT_02", EnemyMotion.Bat, 1.5f, 1.6f, isExploreDead: true, randomScrem: 0f),
        new("ZOM_BIGBOSS_DUMBBELL", EnemyMotion.Boss, 0.6f, 2f, randomScrem: 0.3f),
        new("ZOM_BIGBOSS_POSION", EnemyMotion.Boss, 0.6f, 2f, randomScrem: 0.3f),
        new("ZOM_BIGBOSS_BARREL", EnemyMotion.Boss, 0.55f, 2f, randomScrem: 0.3f),
        new("ZOM_BIGBOSS_POISONBARREL", EnemyMotion.Boss, 0.55f, 2f, randomScrem: 0.3f),
        new("ZOM_BIGBOSS_POISONBAT", EnemyMotion.Boss, 0.6f, 2f, randomScrem: 0.3f),
        new("ZOM_BIGBOSS_DUMBBELL_MK2", EnemyMotion.Boss, 0.6f, 2.3f, randomScrem: 0.3f),
        new("ZOM_BIGBOSS_POSION_MK2", EnemyMotion.Boss, 0.6f, 2.3f, randomScrem: 0.3f),
        new("ZOM_BIGBOSS_BARREL_MK2", EnemyMotion.Boss, 0.55f, 2.3f, randomScrem: 0.3f),
        new("ZOM_BIGBOSS_POISONBARREL_MK2", EnemyMotion.Boss, 0.55f, 2.3f, randomScrem: 0.3f),
        new("ZOM_BIGBOSS_POISONBAT_MK2", EnemyMotion.Boss, 0.6f, 2.3f, randomScrem: 0.3f),
    ];

    /// <summary>
    /// One template shared by all enemies, and by the item soldiers as well; its size and place are
    /// set per unit through scaleShadow and posShadow.
    /// </summary>
    public static readonly Template Shadow = new("Enemy/Shadow", () =>
    {
        var go = new GameObject("Shadow");
        go.AddComponent<BlobShadow>().radius = 0.5f;
        return go;
    });

    /// <summary>
    /// Stores factories only, so no enemy object is built here.
    /// </summary>
    public static void Register()
    {
        foreach (var k in Kinds)
        {
            var kind = k;
            Resources.Register(PathPrefix + kind.id, () => Build(kind));
        }
    }

    /// <summary>
    /// Compares ids exactly, case included, and gives null when none matches, so callers must check
    /// the result.
    /// </summary>
    public static EnemyKind? Find(string id)
    {
        foreach (var k in Kinds)
        {
            if (k.id == id) return k;
        }
        return null;
    }

    /// <summary>
    /// Needs a kind from Kinds or one shaped like it. The components are made before EnemyControl
    /// because that last step only passes on references to them.
    /// </summary>
    public static GameObject Build(EnemyKind kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        var root = new GameObject(kind.id) { layer = GameConfig.EnemyLayerIndex };
        float s = kind.scale;
        bool bat = kind.motion == EnemyMotion.Bat;
        bool crawler = kind.motion == EnemyMotion.Crawler;

        var modelGo = new GameObject("Model") { layer = GameConfig.EnemyLayerIndex };
        modelGo.transform.SetParent(root.transform, false);
        // Only the model child is scaled. The root keeps a scale of 1, so sizes on it must be
        // multiplied by s by hand where they should grow with the figure.
        modelGo.transform.localScale = new Vector3(s);
        var renderer = modelGo.AddComponent<ModelRenderer>();
        renderer.model = kind.motion switch
        {
            EnemyMotion.Screamer => EnemyModels.Screamer(kind.id),
            EnemyMotion.Crawler => EnemyModels.Crawler(kind.id),
            EnemyMotion.Bat => EnemyModels.Bat(kind.id),
            EnemyMotion.Boss => EnemyModels.Boss(kind.id),
            _ => EnemyModels.Walker(kind.id),
        };
        var animator = modelGo.AddComponent<Animator>();
        animator.runtimeAnimatorController = EnemyAnimatorSetup.For(kind.motion);
        var rm = modelGo.AddComponent<EnemyRootMotionControl>();
        // Root motion starts switched off, as does the agent below; both wait for later code to
        // enable them.
        rm.enabled = false;

        // Gives the body's top, with the bar 0.25 above it. A walker of scale 1 gets 1.9 and a bar
        // at 2.15, a boss of scale 2 gets 3.8 and 4.05. Bats and crawlers ignore the scale.
        float height = bat ? BatHeight + 0.35f : crawler ? 0.6f : 1.9f * s;
        var hud = new GameObject("HudAnchor");
        hud.transform.SetParent(root.transform, false);
        hud.transform.localPosition = new Vector3(0, height + 0.25f, 0);

        if (bat)
        {
            var c = root.AddComponent<SphereCollider>();
            c.radius = 0.45f;
            c.center = new Vector3(0, BatHeight, 0);
        }
        else if (crawler)
        {
            var c = root.AddComponent<CapsuleCollider>();
            // Lays the capsule along Z for a body flat on the ground. Centred at 0.3 and 1.5 long,
            // it reaches from -0.45 to 1.05.
            c.direction = 2;
            c.radius = 0.3f;
            c.height = 1.5f;
            c.center = new Vector3(0, 0.3f, 0.3f);
        }
        else
        {
            var c = root.AddComponent<CapsuleCollider>();
            // The capsule grows with the figure: at scale 2 the radius is 0.7, the height 3.7 and
            // the centre 1.84, which keeps its foot at about ground level.
            c.radius = 0.35f * s;
            c.height = 1.85f * s;
            c.center = new Vector3(0, 0.92f * s, 0);
        }

        var agent = root.AddComponent<NavMeshAgent>();
        agent.radius = bat ? 0.35f : 0.32f * s;
        agent.acceleration = 20f;
        agent.stoppingDistance = 0.1f;
        agent.enabled = false;

        var biding = root.AddComponent<EnemyDataBiding>();
        biding.animator = animator;
        // Gives the binding the model's place above the root: BatHeight for a bat, zero for the
        // others.
        biding.localPosModel = bat ? new Vector3(0, BatHeight, 0) : Vector3.Zero;

        // A boss also needs the renderer, because BossRig ties the hand to a bone of that figure.
        EnemyFeature feature = kind.motion switch
        {
            EnemyMotion.Screamer => root.AddComponent<EnemyStartFeature>(),
            EnemyMotion.Crawler => root.AddComponent<EnemyCrawlFeature>(),
            EnemyMotion.Bat => root.AddComponent<ZOM_GROUP_POISONBAT_Feature>(),
            EnemyMotion.Boss => BossRig.Add(root, renderer, kind.id),
            _ => root.AddComponent<EnemyWalkFeature>(),
        };

        var e = root.AddComponent<EnemyControl>();
        e.hudAnchor = hud.transform;
        e.dataBiding = biding;
        e.m_Agent = agent;
        e.enemyFeature = feature;
        e.speedMoveStart = kind.speedMoveStart;
        e.isExploreDead = kind.isExploreDead;
        e.isHasShadow = true;
        e.shadowTemplate = Shadow;
        // A bat's shadow is 1.05 wide whatever its scale, while a boss of scale 2 gets 3.
        e.scaleShadow = new Vector3(1.5f * (bat ? 0.7f : s));
        e.posShadow = crawler ? new Vector3(0, 0.05f, 0.25f) : new Vector3(0, 0.05f, -0.25f * s);
        e.posY_Damage = bat ? BatHeight : crawler ? 0.3f : 1.2f * s;
        e.posDamEffect = bat ? new Vector3(0, BatHeight, 0) : crawler ? new Vector3(0, 0.35f, 0.3f) : new Vector3(0, 1.1f * s, 0);
        // Holders are cached by scale, so all bats share the 0.8 one and other kinds of equal
        // scale share theirs.
        e.damageEffectTemplate = DamageEffects.Holder(bat ? 0.8f : s);
        // The states are new objects for each build, so two enemies do not share a timer or a
        // setting.
        e.startState = new EnemyStartState { timeDelay = kind.timeDelay };
        e.idleState = new EnemyIdleState { randomScrem = kind.randomScrem };
        return root;
    }
}
