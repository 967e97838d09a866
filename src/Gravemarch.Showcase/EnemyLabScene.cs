/*
 * Stages a self-running battlefield where enemies walk to a goal, attack dummies on the way and
 * take scripted hits. Build lays out the field and gives LabDirector its spawn points, goal and
 * dummy places; the director then works from timers in Update. Its Awake registers it in
 * EnemyBattleLinks as event receiver and goal, and its Start reads the enemy table, without which
 * Spawn makes nothing. Spawn adds to the enemies list and EnemyDead removes from it, while the
 * spawn cap and the scripted hits read it. LabNavBuild and LabGoal also serve the army lab.
 */
using System.Globalization;
using Gravemarch.Game.Battle.Hub;
using Gravemarch.Game.Config;
using Gravemarch.Game.Content.Sounds;
using Gravemarch.Game.Content.Templates.Enemies;
using Gravemarch.Game.Core;
using Gravemarch.Game.Units.Enemy;

namespace Gravemarch.Showcase;

/// <summary>
/// A test battlefield for enemies: four lanes, spawn points at the far end and two in mid-field,
/// a goal behind a low wall, training dummies that enemies attack, and scripted hits of every
/// damage kind so slows, stuns, confusion, burns and deaths all show.
/// </summary>
public static class EnemyLabScene
{
    public const string Name = "EnemyLab";
    public const float GoalX = -12f;
    public const float SpawnX = 12f;
    public static readonly float[] LaneZ = [-3f, -1f, 1f, 3f];

    public static void Register()
    {
        EnemyTemplates.Register();
        SceneManager.RegisterScene(Name, Build);
    }

    private static Color Hex(string h) => Color.FromHex(h);

    public static void Build()
    {
        var sky = Hex("#3E4A58");
        var camGo = new GameObject("Main Camera");
        camGo.transform.position = new Vector3(0f, 8.5f, -19f);
        camGo.transform.LookAt(new Vector3(0f, 0.4f, 0.5f));
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 45f;
        cam.farClipPlane = 200f;
        cam.backgroundColor = sky;

        var lighting = new GameObject("Lighting").AddComponent<SceneLighting>();
        lighting.lightDirection = new Vector3(-0.25f, -1f, 0.5f);
        lighting.ambient = new Color(0.5f, 0.52f, 0.6f);
        lighting.fog = sky with { a = 0.5f };

        Primitives.Box("Ground", new Vector3(44f, 0.4f, 14f), Hex("#4B5234"), null, new Vector3(1f, -0.2f, 0f));
        Primitives.Box("Far Field", new Vector3(70f, 0.4f, 30f), Hex("#3D4530"), null, new Vector3(0, -0.22f, 22f));
        for (int i = 0; i < LaneZ.Length; i++)
        {
            Primitives.Box("Lane " + (i + 1).ToString(CultureInfo.InvariantCulture), new Vector3(29f, 0.02f, 1.3f), Hex("#6A5C44"), null,
                new Vector3(1.5f, 0.01f, LaneZ[i]));
        }
        // A low wall in front of the goal; the goal itself is the strip behind it.
        for (int i = 0; i < 9; i++)
        {
            // Blocks cover X from -13 to -12.2, while the goal strip below covers -12 to -10.8, so
            // enemies coming from higher X reach the strip before the blocks.
            float z = -4f + i;
            Primitives.Box("Wall Block", new Vector3(0.8f, 0.9f, 0.96f), i % 2 == 0 ? Hex("#8C8A84") : Hex("#6E6C68"), null, new Vector3(GoalX - 0.6f, 0.45f, z));
        }
        var goalMark = Primitives.Box("Goal Strip", new Vector3(1.2f, 0.03f, 9f), Hex("#7A2A22"), null, new Vector3(GoalX + 0.6f, 0.02f, 0f));
        goalMark.AddComponent<BlobShadow>().radius = 0.1f;

        var surfaceGo = new GameObject("NavSurface");
        surfaceGo.transform.position = new Vector3(1.5f, 0f, 0f);
        var surface = surfaceGo.AddComponent<NavMeshSurface>();
        // Around its centre at 1.5 this covers X from -14.5 to 17.5 and Z from -5 to 5, so the
        // spawn points, the dummies and the goal at -12 lie inside it.
        surface.size = new Vector3(32f, 4f, 10f);
        surface.cellSize = 0.5f;
        surface.agentRadius = 0.3f;
        surfaceGo.AddComponent<LabNavBuild>();

        // The order of this list is a contract with LabDirector.Spawn, which picks by index: 0 to
        // 3 are the far ends of the lanes, 4 and 5 the mid-field points.
        var spawns = new List<Transform>();
        for (int i = 0; i < LaneZ.Length; i++) spawns.Add(Point("Spawn_" + (i + 1).ToString(CultureInfo.InvariantCulture), new Vector3(SpawnX, 0, LaneZ[i]), Hex("#5AE03A")));
        spawns.Add(Point("Spawn_5", new Vector3(4.5f, 0, -2f), Hex("#C0A0FF")));
        spawns.Add(Point("Spawn_6", new Vector3(4.5f, 0, 2f), Hex("#C0A0FF")));
        var goal = new GameObject("target_enemy");
        goal.transform.position = new Vector3(GoalX, 0, 0);

        var goalTrigger = new GameObject("Goal Trigger");
        // The trigger spans X from -11.7 to -10.7, in front of the goal point at -12, so an enemy
        // walking to that point passes through it first.
        goalTrigger.transform.position = new Vector3(GoalX + 0.8f, 0.8f, 0f);
        var box = goalTrigger.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1f, 2f, 12f);
        goalTrigger.AddComponent<LabGoal>();

        new GameObject("HubControl").AddComponent<HubControl>();
        // Deaths sound through the scene's death-sound service, as in a stage.
        SoundRig.AddZombieDeaths(new GameObject("ZombieDeadSFX"));

        var director = new GameObject("EnemyLab").AddComponent<LabDirector>();
        director.spawnPoints = spawns;
        director.goalPoint = goal.transform;
        // Order matters here: MakeDummy turns the last place into the food dummy, and Opening
        // picks places by index to put enemies beside them.
        director.dummyPlaces =
        [
            new Vector3(-3.5f, 0, -3f), new Vector3(-2.5f, 0, 1f), new Vector3(-6.5f, 0, -1f), new Vector3(-6.5f, 0, 3f),
            new Vector3(1.5f, 0, -1f),
        ];
    }

    private static Transform Point(string name, Vector3 p, Color c)
    {
        // The returned transform is the visible disc itself, so enemies spawned at a point start
        // at its raised height of 0.02.
        var go = Primitives.Cylinder(name, 0.8f, 0.04f, c with { a = 1f }, null, p + new Vector3(0, 0.02f, 0));
        return go.transform;
    }
}

/// <summary>Builds the lane's walkable surface when the scene starts.</summary>
public sealed class LabNavBuild : Behaviour
{
    /// <summary>
    /// Building waits for Start because Build sets the surface's size, cell size and agent radius
    /// only after adding the component. An object without a NavMeshSurface does nothing.
    /// </summary>
    protected override void Start() => GetComponent<NavMeshSurface>()?.BuildNavMesh();
}

/// <summary>The goal strip: an enemy that walks into it got through.</summary>
public sealed class LabGoal : Behaviour, ITriggerEnterHandler
{
    public int number;
    private readonly HashSet<EnemyControl> passed = new();

    public void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        // The collider may belong to a child of the enemy, so the search goes up through the
        // parents. Other objects give null and are ignored.
        var e = other.GetComponentInParent<EnemyControl>();
        // An enemy through the goal stays alive until its object goes; count it once.
        if (e is null || !e.isAlive || !passed.Add(e)) return;
        number++;
        e.OnDead();
    }
}

/// <summary>A training dummy enemies attack; it breaks at 0 hit points and a new one is set up later.</summary>
public sealed class LabDummy : Behaviour, IDamageReceiver
{
    public int hp = 120;
    public int maxHp = 120;
    /// <summary>
    /// Taken in Start and dropped when the dummy breaks. It stays null when there is no HubControl,
    /// and damage then still counts, only without the display.
    /// </summary>
    public MeleeHub? hub;
    public Transform? anchor;
    public Action<LabDummy>? onBroken;
    private ModelRenderer? body;
    private float flash;

    protected override void Start()
    {
        // The anchor must be set before this runs, which MakeDummy does straight after adding the
        // component; without it the hub is fetched but not attached to anything.
        body = GetComponentInChildren<ModelRenderer>();
        hub = HubControl.instance?.GetMeleeHub();
        if (anchor is not null) hub?.Setup(anchor);
    }

    public void OnDamage(DamageData damageData)
    {
        ArgumentNullException.ThrowIfNull(damageData);
        // A broken dummy ignores further hits, so onBroken runs only once even if several enemies
        // strike before the object is gone. The test uses <= because hp is not clamped: a hit of
        // 25 on 10 leaves -15.
        if (hp <= 0) return;
        hp -= damageData.damage;
        hub?.UpdateHub(hp, maxHp, damageData.damage);
        flash = 0.2f;
        if (hp > 0) return;
        hub?.DisableHub();
        hub = null;
        // The owner hears of the break before the object is destroyed, which lets LabDirector
        // start the countdown for that slot's replacement.
        onBroken?.Invoke(this);
        Destroy(gameObject);
    }

    protected override void Update()
    {
        if (body is null) return;
        // Only the sign matters once the flash is over, so the value may keep falling. During the
        // 0.2 seconds after a hit the sine's input runs from 12 down to 0, nearly two full swings,
        // with a tilt of at most 6 either way.
        flash -= Time.deltaTime;
        body.flash = flash > 0f ? new Color(1f, 0.3f, 0.2f, 0.6f) : Color.clear;
        // A shaken dummy wobbles.
        transform.localRotation = flash > 0f ? Quat.Euler(0, 0, MathF.Sin(flash * 60f) * 6f) : Quaternion.Identity;
    }
}

/// <summary>
/// Runs the lab: spawns enemies of every kind in turn, keeps dummies standing, and deals scripted
/// hits of each damage kind to enemies inside the field. Stands in for the battle's conductor.
/// </summary>
public sealed class LabDirector : Behaviour, IEnemyEvents, IEnemyGoal
{
    public List<Transform> spawnPoints = new();
    public Transform? goalPoint;
    public List<Vector3> dummyPlaces = new();
    public float spawnEvery = 1.6f;
    public float hitEvery = 0.35f;
    public int maxAlive = 16;
    public readonly List<EnemyControl> enemies = new();
    public int dead;
    public int spawned;

    /// <summary>Spawn order: walkers mostly, with screamers, crawlers, bats and a boss between.</summary>
    public string[] order =
    [
        "ZOM_WALK_01", "ZOM_WALK_02", "ZOM_SCREAM_01", "ZOM_WALK_03", "ZOM_CRAWL_01", "ZOM_WALK_04", "ZOM_GROUP_POISONBAT",
        "ZOM_WALK_05", "ZOM_WALK_06", "ZOM_BIGBOSS_DUMBBELL", "ZOM_SCREAM_02", "ZOM_CRAWL_02", "ZOM_GROUP_POISONBAT_02",
        "ZOM_WALK_01", "ZOM_SCREAM_03", "ZOM_CRAWL_03", "ZOM_BIGBOSS_POSION", "ZOM_WALK_02", "ZOM_BIGBOSS_BARREL",
        "ZOM_WALK_03", "ZOM_BIGBOSS_POISONBARREL", "ZOM_WALK_04", "ZOM_BIGBOSS_POISONBAT", "ZOM_WALK_05",
        "ZOM_BIGBOSS_DUMBBELL_MK2", "ZOM_WALK_06", "ZOM_BIGBOSS_POSION_MK2", "ZOM_BIGBOSS_BARREL_MK2",
        "ZOM_BIGBOSS_POISONBARREL_MK2", "ZOM_BIGBOSS_POISONBAT_MK2",
    ];

    /// <summary>The scripted hits, dealt in turn: every damage type and effect kind.</summary>
    public static readonly (DamageType type, DamageEffect effect, float speed, float time, int dps, float share)[] Hits =
    [
        (DamageType.Normal, DamageEffect.Blood, 1f, 0.3f, 0, 0.22f),
        (DamageType.Normal, DamageEffect.Tar, 0.5f, 2.5f, 0, 0.12f),
        (DamageType.Fire, DamageEffect.Fire, 1f, 3f, 3, 0.08f),
        (DamageType.Electric, DamageEffect.Electricity, 0f, 1.5f, 0, 0.15f),
        (DamageType.Poision, DamageEffect.Chemistry, 1f, 2.5f, 0, 0.12f),
        (DamageType.Normal, DamageEffect.Ironball, 1f, 0.4f, 0, 0.25f),
        (DamageType.Normal, DamageEffect.Stune, 0f, 2f, 0, 0.1f),
        (DamageType.Poision, DamageEffect.SmellingGrenade, 0.7f, 2f, 2, 0.08f),
        (DamageType.None, DamageEffect.BuffDamage, 1f, 1f, 0, 0.05f),
    ];

    /// <summary>
    /// The three starting values stagger the show: the opening group comes at about 0.3 seconds,
    /// the first scripted hit at 1.2 and the first regular spawn at 3.
    /// </summary>
    private float spawnTimer = 3f;
    private float hitTimer = 1.2f;
    private float openingTimer = 0.3f;
    private int nextKind;
    private int nextHit;
    /// <summary>
    /// One countdown per dummy slot: above zero a dummy is due, at zero or below nothing is
    /// pending. The array length caps the dummies at eight, and further entries in dummyPlaces are
    /// ignored.
    /// </summary>
    private readonly float[] dummyRespawn = new float[8];
    private readonly LabDummy?[] dummies = new LabDummy?[8];
    private ConfigEnemy? table;

    protected override void Awake()
    {
        // Enemies reach the director through these links, for the goal position and for reporting
        // deaths, so they are set in Awake, ahead of the first Spawn.
        var links = EnemyBattleLinks.Current;
        links.events = this;
        links.goal = this;
    }

    protected override void Start()
    {
        var text = Resources.Load<TextAsset>("Config/ConfigEnemy");
        if (text is not null)
        {
            table = new ConfigEnemy();
            // A failed import is logged but the table is kept, so Spawn still looks up keys in it.
            // Only a missing asset leaves the table null and stops spawning altogether.
            if (!table.TryImport(text.text, out var error)) Debug.LogError(error);
        }
        // A tiny positive value marks the slot as due, so the normal respawn path in Update also
        // makes the first dummies, ahead of the opening enemies.
        for (int i = 0; i < dummyPlaces.Count && i < dummies.Length; i++) dummyRespawn[i] = 0.01f;
    }

    public Vector3 GetEnemyGoal() => goalPoint is not null ? goalPoint.position : new Vector3(EnemyLabScene.GoalX, 0, 0);

    public void EnemyDead(EnemyControl e)
    {
        dead++;
        // Leaving the list frees a place under maxAlive and takes the enemy out of the choice for
        // scripted hits.
        enemies.Remove(e);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < dummyPlaces.Count && i < dummies.Length; i++)
        {
            // Slots start out null, so this test covers both an empty slot and a destroyed dummy.
            // While the old object still counts as alive the countdown does not run.
            if (dummies[i].IsAlive() || dummyRespawn[i] <= 0f) continue;
            dummyRespawn[i] -= dt;
            if (dummyRespawn[i] <= 0f) dummies[i] = MakeDummy(i);
        }
        if (openingTimer > 0f)
        {
            // The guard above makes this a one-time event: once the timer falls to zero or below,
            // the block is not entered again.
            openingTimer -= dt;
            if (openingTimer <= 0f) Opening();
        }
        spawnTimer -= dt;
        if (spawnTimer <= 0f)
        {
            // Restarting the timer before the cap check means a full field waits another full
            // interval. No kind is used up meanwhile, because Spawn is not called.
            spawnTimer = spawnEvery;
            if (enemies.Count < maxAlive) Spawn();
        }
        hitTimer -= dt;
        if (hitTimer <= 0f)
        {
            hitTimer = hitEvery;
            ScriptedHit();
        }
    }

    /// <summary>The first enemies start close to the dummies, so fighting shows within seconds.</summary>
    private void Opening()
    {
        if (dummyPlaces.Count >= 4)
        {
            Spawn("ZOM_WALK_01", dummyPlaces[0] + new Vector3(2.4f, 0, 0));
            Spawn("ZOM_WALK_02", dummyPlaces[1] + new Vector3(2.4f, 0, 0));
            Spawn("ZOM_WALK_05", dummyPlaces[4] + new Vector3(2.2f, 0, 0));
            Spawn("ZOM_GROUP_POISONBAT", dummyPlaces[1] + new Vector3(4.5f, 0, -0.5f));
        }
        // Index 4 is the first mid-field point in the list Build makes. As with the other calls
        // here, naming the kind leaves nextKind alone, so the regular order still starts at its
        // first entry.
        Spawn("ZOM_SCREAM_01", spawnPoints[Math.Min(4, spawnPoints.Count - 1)].position);
        Spawn("ZOM_WALK_03", new Vector3(5.5f, 0, EnemyLabScene.LaneZ[0]));
        Spawn("ZOM_BIGBOSS_DUMBBELL", new Vector3(8.5f, 0, EnemyLabScene.LaneZ[2]));
        Spawn("ZOM_CRAWL_01", new Vector3(7f, 0, EnemyLabScene.LaneZ[3]));
    }

    public EnemyControl? Spawn(string? id = null, Vector3? at = null)
    {
        if (table is null || spawnPoints.Count == 0) return null;
        // Without an id the next kind in order is taken, wrapping at the end. The counter moves
        // before the lookups below, so a kind with no record or template is passed over instead of
        // blocking the ones after it.
        id ??= order[nextKind++ % order.Length];
        var cf = table.GetRecordByKey(id);
        var template = Resources.Load(EnemyTemplates.PathPrefix + id);
        if (cf is null || template is null) return null;
        var kind = EnemyTemplates.Find(id);
        // Screamers start mid-field, crawlers on one of the two outer lanes, bats and bosses on an
        // inner lane, and the rest on any of the four. A given position overrides the choice.
        int point = kind?.motion switch
        {
            EnemyMotion.Screamer => GameRandom.Range(4, Math.Min(6, spawnPoints.Count)),
            EnemyMotion.Crawler => GameRandom.value < 0.5f ? 0 : 3,
            EnemyMotion.Bat or EnemyMotion.Boss => GameRandom.Range(1, 3),
            _ => GameRandom.Range(0, 4),
        };
        // A shorter list pulls the index back to its last entry: with three points, a crawler's 3
        // becomes 2. The early return on an empty list keeps the upper bound from going below
        // zero.
        point = Math.Clamp(point, 0, spawnPoints.Count - 1);
        var go = Instantiate(template, at ?? spawnPoints[point].position, Quaternion.Identity);
        var e = go.GetComponent<EnemyControl>();
        if (e is null) return null;
        // Setup hands over the table record before the enemy joins the list, so the cap and the
        // scripted hits only ever meet enemies that have been set up.
        e.Setup(new CreateEnemyData(cf));
        enemies.Add(e);
        spawned++;
        return e;
    }

    private void ScriptedHit()
    {
        // Only enemies that have come into the field, so walking is seen before the hits.
        EnemyControl? victim = null;
        // The search begins at a random enemy and wraps round once, taking the first that fits, so
        // hits do not keep falling on the oldest. Math.Max keeps the range from being empty when
        // there are no enemies; the loop then finds no victim.
        int start = GameRandom.Range(0, Math.Max(1, enemies.Count));
        for (int k = 0; k < enemies.Count; k++)
        {
            var e = enemies[(start + k) % enemies.Count];
            if (e.IsAlive() && e.isAlive && e.transform.position.X < 9f) { victim = e; break; }
        }
        if (victim is null) return;
        // The hit counter moves only when there is a victim, so quiet moments do not skip an
        // effect.
        var h = Hits[nextHit++ % Hits.Length];
        // The cast drops the fraction: a maxHP of 90 at a share of 0.25 gives 22. The floor of 1
        // matters for small values, where 10 at 0.05 would otherwise round down to 0.
        int dmg = Math.Max(1, (int)(victim.maxHP * h.share));
        victim.OnDamage(new DamageData(dmg, h.type, new DamageEffectData(h.effect, h.speed, h.time, h.dps)));
    }

    private LabDummy MakeDummy(int slot)
    {
        var p = dummyPlaces[slot];
        var go = new GameObject("Dummy " + (slot + 1).ToString(CultureInfo.InvariantCulture)) { layer = GameConfig.TargetOfEnemyLayerIndex };
        go.transform.position = p;
        // The last place gets a food target with fewer hit points, a different sack colour and its
        // own enemyAttackType; the others count as army targets.
        bool food = slot == dummyPlaces.Count - 1;
        var wood = Color.FromHex("#7A5A36");
        var sack = food ? Color.FromHex("#C8503A") : Color.FromHex("#C8B27A");
        var model = new ModelBuilder("Dummy")
            .Bone("Post", null, Vector3.Zero).Cylinder(0.12f, 1.6f, wood, new Vector3(0, 0.8f, 0))
            .Box(new Vector3(0.9f, 0.1f, 0.1f), wood, new Vector3(0, 1.25f, 0))
            .Box(new Vector3(0.5f, 0.7f, 0.35f), sack, new Vector3(0, 1.05f, 0))
            .Sphere(0.36f, sack, new Vector3(0, 1.62f, 0))
            .Box(new Vector3(0.6f, 0.06f, 0.6f), wood, new Vector3(0, 0.03f, 0));
        if (food) model.Sphere(0.3f, Color.FromHex("#E0E0D0"), new Vector3(0.25f, 0.3f, 0.2f));
        var body = new GameObject("Body");
        body.transform.SetParent(go.transform, false);
        body.AddComponent<ModelRenderer>().model = model.Build();
        go.AddComponent<BlobShadow>().radius = 0.5f;
        var c = go.AddComponent<CapsuleCollider>();
        c.radius = 0.4f;
        c.height = 1.8f;
        // Half the height of 1.8, so the capsule stands on the ground instead of sinking into it.
        c.center = new Vector3(0, 0.9f, 0);
        var t = go.AddComponent<TargetOfEnemyDetect>();
        t.enemyAttackType = food ? EnemyTargetType.food_item : EnemyTargetType.army_item;
        var anchor = new GameObject("HudAnchor");
        anchor.transform.SetParent(go.transform, false);
        anchor.transform.localPosition = new Vector3(0, 2.1f, 0);
        var d = go.AddComponent<LabDummy>();
        d.anchor = anchor.transform;
        // Both values are set together, replacing the defaults in LabDummy, so the hub receives a
        // matching current and maximum.
        d.maxHp = d.hp = food ? 60 : 150;
        // The callback keeps this call's slot, so the break restarts the right countdown and
        // Update builds a new dummy in the same place about 4 seconds later.
        d.onBroken = broken => dummyRespawn[slot] = 4f;
        return d;
    }
}
