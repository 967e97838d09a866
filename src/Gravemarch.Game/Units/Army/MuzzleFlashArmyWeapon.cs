using Gravemarch.Game.Core;
using Gravemarch.Game.Units.Enemy;

namespace Gravemarch.Game.Units.Army;

/// <summary>
/// The ordinary gunner's shot: restarts the muzzle's particles, whose collisions with enemies
/// carry the hit, and shows the flash and the ejected shell.
/// </summary>
public sealed class MuzzleFlashArmyWeapon : Behaviour
{
    public ArmyShotParticles? effect;
    /// <summary>The record of the last shot; each particle that hits an enemy delivers it.</summary>
    public DamageData? damageData;
    public BillboardRenderer? flash;
    public ArmyShellEffect? shells;
    public float flashTime = 0.05f;
    public Vector2 flashSize = new(0.6f, 0.6f);

    private float flashLeft;
    private QD_AimTarget? aim;

    protected override void Awake()
    {
        aim = GetComponentInParent<QD_AimTarget>();
        if (effect is not null) effect.onParticleCollision = OnParticleCollision;
        if (flash is not null) flash.visible = false;
    }

    public void OnFire(DamageData damageData)
    {
        this.damageData = damageData;
        if (effect is not null)
        {
            effect.Restart();
            effect.Play();
        }
        if (flash is not null)
        {
            flashLeft = flashTime;
            flash.visible = true;
            flash.rotationDegrees = GameRandom.Range(0f, 360f);
            float s = GameRandom.Range(0.8f, 1.2f);
            flash.size = flashSize * s;
        }
        shells?.Eject();
        aim?.Kick();
    }

    /// <summary>A particle hit something: an enemy takes the shot's full damage, anything else is ignored.</summary>
    public void OnParticleCollision(GameObject other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (damageData is null) return;
        other.GetComponentInParent<EnemyControl>()?.OnDamage(damageData);
    }

    protected override void Update()
    {
        if (flash is null || flashLeft <= 0f) return;
        flashLeft -= Time.deltaTime;
        if (flashLeft <= 0f) flash.visible = false;
    }
}

/// <summary>
/// The muzzle's particle system: fast rounds that fly along the muzzle's forward, report the
/// first collider they strike on the enemy layer and leave a tracer that fades out quickly.
/// Cosmetic pellets fly and fade but never collide.
/// </summary>
public sealed class ArmyShotParticles : Renderer
{
    private struct Round
    {
        public Vector3 start, pos, dir;
        public float travelled, fade;
        public bool alive, collides, ended;
    }

    public float speed = 80f;
    public float maxDistance = 30f;
    public int collisionMask = GameConfig.EnemyLayer;
    /// <summary>Rounds that collide per shot.</summary>
    public int rounds = 1;
    /// <summary>Extra rounds for looks (pellets, sparks) that never collide.</summary>
    public int cosmeticRounds;
    /// <summary>Half-angle of the cosmetic spread in degrees.</summary>
    public float spread = 4f;
    /// <summary>Half-angle in degrees over which the colliding rounds fan out (pellets, a flame cone); 0 flies straight.</summary>
    public float roundSpread;
    public Color color = new(1f, 0.9f, 0.55f, 0.95f);
    public float width = 0.05f;
    public float tracerLength = 1.8f;
    /// <summary>Seconds a tracer takes to fade once its round has stopped.</summary>
    public float fadeTime = 0.05f;
    /// <summary>Drop per second squared (lobbed shots); 0 flies straight.</summary>
    public float gravity;
    /// <summary>The burst at the point struck; detached so it stays where it plays.</summary>
    public HitEffectPuff? impact;

    public Action<GameObject>? onParticleCollision;

    private Round[] live = new Round[8];
    private bool playing;

    public bool isPlaying => playing;

    public override int renderOrder => 105;

    public override float boundsRadius => maxDistance;

    protected override void Awake()
    {
        if (impact is not null && impact.transform.parent is not null) impact.transform.SetParent(null, true);
    }

    /// <summary>Kept for the particle-system shape of the call; rounds in flight go on flying.</summary>
    public void Restart() => playing = false;

    public void Play()
    {
        playing = true;
        var origin = transform.position;
        var fwd = transform.forward;
        for (int i = 0; i < rounds; i++) Emit(origin, roundSpread > 0f && rounds > 1 ? Fan(fwd, i) : fwd, true);
        for (int i = 0; i < cosmeticRounds; i++)
        {
            var q = Quat.Euler(GameRandom.Range(-spread, spread), GameRandom.Range(-spread, spread), 0f);
            Emit(origin, Vector3.Normalize(Vector3.Transform(fwd, transform.rotation * q * Quaternion.Inverse(transform.rotation))), false);
        }
    }

    /// <summary>Round <paramref name="i"/> of an even fan across the spread, side to side with a slight rise and fall.</summary>
    private Vector3 Fan(Vector3 fwd, int i)
    {
        float t = rounds == 1 ? 0f : i / (rounds - 1f) * 2f - 1f;
        var q = Quat.Euler((i % 2 == 0 ? 0.3f : -0.3f) * roundSpread, t * roundSpread, 0f);
        return Vector3.Normalize(Vector3.Transform(fwd, transform.rotation * q * Quaternion.Inverse(transform.rotation)));
    }

    private void Emit(Vector3 origin, Vector3 dir, bool collides)
    {
        int slot = -1;
        for (int i = 0; i < live.Length; i++)
        {
            if (!live[i].alive) { slot = i; break; }
        }
        if (slot < 0)
        {
            slot = live.Length;
            Array.Resize(ref live, live.Length * 2);
        }
        live[slot] = new Round { start = origin, pos = origin, dir = dir * speed, alive = true, collides = collides };
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < live.Length; i++)
        {
            ref var r = ref live[i];
            if (!r.alive) continue;
            if (r.ended)
            {
                r.fade -= dt;
                if (r.fade <= 0f) r.alive = false;
                continue;
            }
            r.dir.Y -= gravity * dt;
            var step = r.dir * dt;
            float len = step.Length();
            if (len <= 0f) continue;
            var dir = step / len;
            if (r.collides && Physics.Raycast(r.pos, dir, out var hit, len, collisionMask, QueryTriggerInteraction.Collide))
            {
                r.pos = hit.point;
                End(ref r);
                if (impact is not null)
                {
                    impact.transform.position = hit.point;
                    impact.Restart();
                }
                onParticleCollision?.Invoke(hit.collider.gameObject);
                continue;
            }
            r.pos += step;
            r.travelled += len;
            if (r.travelled >= maxDistance || r.pos.Y < -1f) End(ref r);
        }
    }

    private void End(ref Round r)
    {
        r.ended = true;
        r.fade = fadeTime;
    }

    public override void Contribute(RenderList list, Camera? camera)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (!visible || !isActiveAndEnabled) return;
        for (int i = 0; i < live.Length; i++)
        {
            var r = live[i];
            if (!r.alive) continue;
            float a = r.ended ? Mathf.Clamp01(r.fade / MathF.Max(fadeTime, 1e-4f)) : 1f;
            var back = r.dir.LengthSquared() > 0f ? Vector3.Normalize(r.dir) : Vector3.UnitZ;
            float tail = MathF.Min(tracerLength, Vector3.Distance(r.start, r.pos));
            list.lines.Add(new LineDraw { from = r.pos - back * tail, to = r.pos, width = width, color = color with { a = color.a * a } });
        }
    }
}

/// <summary>Spent cases thrown out of the gun's side, tumbling to the ground.</summary>
public sealed class ArmyShellEffect : Renderer
{
    private struct Shell
    {
        public Vector3 pos, vel;
        public float age, spin;
        public bool alive;
    }

    public Color color = Color.FromHex("#C9A23A");
    public Vector3 size = new(0.03f, 0.03f, 0.07f);
    public float life = 0.7f;
    public float groundY;
    private readonly Shell[] shells = new Shell[12];
    private int next;

    public override float boundsRadius => 2f;

    public void Eject()
    {
        var t = transform;
        var v = t.right * GameRandom.Range(1.4f, 2.2f) + Vector3.UnitY * GameRandom.Range(1.5f, 2.5f) - t.forward * 0.3f;
        shells[next] = new Shell { pos = t.position, vel = v, alive = true, spin = GameRandom.Range(600f, 1200f) };
        next = (next + 1) % shells.Length;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < shells.Length; i++)
        {
            ref var s = ref shells[i];
            if (!s.alive) continue;
            s.age += dt;
            s.vel.Y -= 9.8f * dt;
            s.pos += s.vel * dt;
            if (s.pos.Y < groundY)
            {
                s.pos.Y = groundY;
                s.vel *= 0.3f;
                s.vel.Y = MathF.Abs(s.vel.Y);
            }
            if (s.age > life) s.alive = false;
        }
    }

    public override void Contribute(RenderList list, Camera? camera)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (!visible || !isActiveAndEnabled) return;
        foreach (var s in shells)
        {
            if (!s.alive) continue;
            var rot = Quat.Euler(s.age * s.spin, s.age * s.spin * 0.7f, 0f);
            var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(s.pos);
            list.meshes.Add(new MeshDraw { shape = PrimitiveShape.Box, world = m, color = color, unlit = false });
        }
    }
}
