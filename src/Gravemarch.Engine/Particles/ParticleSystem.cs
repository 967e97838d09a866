/*
 * Runs a particle effect from emission to billboard drawing. While enabled, the component is
 * registered with ParticleSystemManager, whose Step calls age and move the live particles, then
 * emit new ones, then decide whether the play has ended. The control methods mostly just set the
 * play state and counters that the next Step acts on; Begin is the common start of a play.
 * Particles occupy the first live slots of buffer, which EmitOne appends to, Kill compacts and
 * Contribute reads. Positions are in emitter space or world space depending on
 * main.simulationSpace, so simulation, collision and drawing must all convert by the same setting.
 */
namespace Gravemarch.Engine;

/// <summary>
/// An emitter of billboard particles: bursts and a rate, lifetime, speed, shape, gravity, size
/// and colour over life, and optional collision against layers that reports each object hit
/// to the <see cref="IParticleCollisionHandler"/>s on this object. Particles live in a
/// preallocated array; simulation runs in the fixed step (or in real time after Update with
/// <see cref="ParticleMainModule.useUnscaledTime"/>).
/// </summary>
public sealed class ParticleSystem : Behaviour, IRenderContributor
{
    /// <summary>
    /// Stopped only means that no new play is running: particles left over from the last one still
    /// age and move in Step. Paused freezes them.
    /// </summary>
    private enum PlayState { Stopped, Playing, Paused }

    /// <summary>Acceleration of a particle with gravity modifier 1.</summary>
    public static Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    public readonly ParticleMainModule main = new();
    public readonly ParticleEmissionModule emission = new();
    public readonly ParticleShapeModule shape = new();
    public readonly ParticleSizeOverLifetimeModule sizeOverLifetime = new();
    public readonly ParticleColorOverLifetimeModule colorOverLifetime = new();
    public readonly ParticleCollisionModule collision = new();
    public readonly ParticleRendererModule renderer = new();

    /// <summary>
    /// Slots from live onwards hold stale data, so read only below live. The array starts empty and
    /// grows in EmitOne.
    /// </summary>
    private Particle[] buffer = [];
    private int live;
    private PlayState state;
    private bool emitting;
    private double cycleTime;     // seconds into the current emission cycle (double: cycles must add up exactly)
    private bool cycleStarted;    // time 0 of this cycle has been emitted
    private float delayLeft;
    /// <summary>
    /// Fraction of a particle owed by rateOverTime. It survives from step to step and across loops,
    /// and only Begin resets it.
    /// </summary>
    private double rateCarry;
    private bool finishPending;   // played since the stop action last ran
    /// <summary>
    /// Made on first use by EnsureRandom and then kept, so a later change to main.randomSeed is not
    /// picked up.
    /// </summary>
    private Random? random;
    /// <summary>
    /// Scratch lists kept as fields so that steps and child calls reuse their storage.
    /// </summary>
    private readonly List<GameObject> hitsThisStep = new();
    private readonly List<IParticleCollisionHandler> handlerScratch = new();
    private readonly List<ParticleSystem> childScratch = new();
    /// <summary>
    /// Index in the manager's set, or -1 before the first Add. The manager passes it by reference
    /// and rewrites it when it compacts, so nothing here should assign it.
    /// </summary>
    internal int managerSlot = -1;
    private bool registeredForRender;

    public int particleCount => live;

    public bool isPlaying => state == PlayState.Playing;

    public bool isPaused => state == PlayState.Paused;

    public bool isStopped => state == PlayState.Stopped;

    /// <summary>Whether new particles are still coming in this play.</summary>
    public bool isEmitting => state == PlayState.Playing && emitting;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float time => (float)cycleTime;

    /// <summary>The live particles, in simulation space.</summary>
    public ReadOnlySpan<Particle> particles => buffer.AsSpan(0, live);

    public int renderOrder => renderer.renderOrder;

    /// <summary>Playing, or still has particles to live out.</summary>
    public bool IsAlive() => state == PlayState.Playing || live > 0;

    protected override void OnEnable()
    {
        var host = GameHost.Current;
        host.GetSystem<ParticleSystemManager>().Add(this);
        host.GetSystem<RenderSystem>().Add(this);
        registeredForRender = true;
        // Children are left out because each child system makes its own playOnAwake choice when it
        // is enabled.
        if (main.playOnAwake) Play(false);
    }

    protected override void OnDisable()
    {
        // A hidden effect starts clean when it is shown again.
        state = PlayState.Stopped;
        live = 0;
        // Cancels the pending stop action, so hiding an effect does not count as finishing it.
        // These resets come before the host check so that they also happen when no host is left.
        finishPending = false;
        if (!GameHost.HasCurrent) return;
        GameHost.Current.FindSystem<ParticleSystemManager>()?.Remove(this);
        if (registeredForRender) GameHost.Current.FindSystem<RenderSystem>()?.Remove(this);
        registeredForRender = false;
    }

    // ---------------------------------------------------------------- control

    /// <summary>Starts from time 0 when stopped, resumes when paused, does nothing while playing.</summary>
    public void Play(bool withChildren = true)
    {
        // Resuming leaves the cycle time, remaining delay and rate carry as they were; only Begin
        // resets them.
        if (state == PlayState.Paused) state = PlayState.Playing;
        else if (state == PlayState.Stopped) Begin();
        if (withChildren) ForChildren(static c => c.Play(false));
    }

    /// <summary>Clears and plays from time 0, whatever the state.</summary>
    public void Restart(bool withChildren = true)
    {
        // A zero-length Simulate runs no step: it clears, calls Begin and leaves the system
        // paused, which Play then turns into playing.
        Simulate(0f, withChildren, restart: true);
        Play(withChildren);
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior stopBehavior = ParticleStopBehavior.StopEmitting)
    {
        // The stop action is not run here. finishPending stays set, and a later Step runs the
        // action once the last particle is gone, which after a clear is the next Step.
        state = PlayState.Stopped;
        emitting = false;
        if (stopBehavior == ParticleStopBehavior.StopEmittingAndClear) live = 0;
        if (withChildren) StopChildren(stopBehavior);
    }

    // Apart from Stop so a stop without children builds no closure.
    private void StopChildren(ParticleStopBehavior stopBehavior) => ForChildren(c => c.Stop(false, stopBehavior));

    public void Pause(bool withChildren = true)
    {
        // Only a playing system can be paused; leftovers of a stopped one keep moving.
        if (state == PlayState.Playing) state = PlayState.Paused;
        if (withChildren) ForChildren(static c => c.Pause(false));
    }

    /// <summary>Removes every particle; playing goes on.</summary>
    public void Clear(bool withChildren = true)
    {
        live = 0;
        if (withChildren) ForChildren(static c => c.Clear(false));
    }

    /// <summary>
    /// Fast-forwards by <paramref name="t"/> seconds (from a clean start at time 0 when
    /// <paramref name="restart"/>) and leaves the system paused there; Play resumes it.
    /// </summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true)
    {
        if (restart)
        {
            live = 0;
            Begin();
        }
        else if (state == PlayState.Stopped && live == 0)
        {
            Begin();
        }
        // Step returns at once while paused, so the state must be Playing for the loop to have any
        // effect.
        state = PlayState.Playing;
        float step = GameHost.HasCurrent ? Time.fixedDeltaTime : 0.02f;
        float left = MathF.Max(0f, t);
        // Uses fixed-size steps plus a shorter last one: 0.05 s at a step of 0.02 runs 0.02, 0.02
        // and 0.01. The small threshold ignores what float subtraction leaves over.
        while (left > 1e-6f)
        {
            float dt = MathF.Min(step, left);
            Step(dt);
            left -= dt;
        }
        // A play that ended during the steps stays Stopped, and its stop action may already have
        // run.
        if (state == PlayState.Playing) state = PlayState.Paused;
        if (withChildren) SimulateChildren(t, restart);
    }

    private void SimulateChildren(float t, bool restart) => ForChildren(c => c.Simulate(t, false, restart));

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        // Emit can come before any play, when no generator exists yet. Particles emitted while
        // stopped are still simulated by Step, but this call does not arm the stop action.
        EnsureRandom();
        for (int i = 0; i < count; i++) EmitOne();
    }

    private void Begin()
    {
        EnsureRandom();
        state = PlayState.Playing;
        emitting = true;
        cycleTime = 0;
        cycleStarted = false;
        finishPending = true;
        rateCarry = 0;
        // Drawn once per play, so a looping system waits only before its first cycle.
        delayLeft = main.startDelay.Draw(random!);
    }

    private void EnsureRandom()
    {
        if (random is not null) return;
        // A non-zero randomSeed wins; otherwise the manager hands out the next seed of its
        // sequence, and 1 serves when there is no host.
        int seed = main.randomSeed != 0 ? main.randomSeed
            : GameHost.HasCurrent ? GameHost.Current.GetSystem<ParticleSystemManager>().NextSeed() : 1;
        random = new Random(seed);
    }

    private void ForChildren(Action<ParticleSystem> action)
    {
        if (destroyed) return;
        // The search covers the whole subtree and includes this system, which is skipped below.
        // Actions therefore pass withChildren as false; otherwise nested systems would be handled
        // more than once.
        gameObject.GetComponentsInChildren(childScratch, includeInactive: true);
        for (int i = 0; i < childScratch.Count; i++)
        {
            var c = childScratch[i];
            if (!ReferenceEquals(c, this)) action(c);
        }
        childScratch.Clear();
    }

    // ---------------------------------------------------------------- simulation

    internal void Step(float dt)
    {
        if (state == PlayState.Paused || dt <= 0f) return;
        // Existing particles move before new ones are emitted, so a new particle keeps its spawn
        // position and age 0 until the next step.
        if (live > 0) UpdateParticles(dt);
        if (state == PlayState.Playing && emitting) RunEmission(dt);
        // A start delay does not end the play early, because emitting stays true while it runs
        // down.
        if (state == PlayState.Playing && !emitting && live == 0) state = PlayState.Stopped;
        if (state == PlayState.Stopped && live == 0 && finishPending)
        {
            // Cleared before the action runs, so a callback that calls Play can arm the flag again
            // through Begin.
            finishPending = false;
            Finished();
        }
    }

    private void Finished()
    {
        switch (main.stopAction)
        {
            case ParticleStopAction.Disable:
                gameObject.SetActive(false);
                break;
            case ParticleStopAction.Destroy:
                Destroy(gameObject);
                break;
            case ParticleStopAction.Callback:
                gameObject.SendMessage<IParticleSystemStoppedHandler>(static h => h.OnParticleSystemStopped());
                break;
        }
    }

    private void RunEmission(float dt)
    {
        if (delayLeft > 0f)
        {
            // Time left over after the delay goes to emission: with a delay of 0.03 and steps of
            // 0.02, the second step emits for its last 0.01.
            if (dt <= delayLeft)
            {
                delayLeft -= dt;
                return;
            }
            dt -= delayLeft;
            delayLeft = 0f;
        }
        double duration = Math.Max(1e-4, main.duration);
        double left = dt;
        // Window by window up to the end of the cycle; a looping system starts the next one from 0.
        for (int guard = 0; left > 0 && emitting && guard < 1000; guard++)
        {
            // With duration 1, cycleTime 0.99 and dt 0.02, a looping system emits (0.99, 1] and
            // then 0 to 0.01 of the next cycle. The -1 lets a burst at time 0 pass the strict
            // lower bound, once per cycle.
            double from = cycleStarted ? cycleTime : -1.0;
            double take = Math.Min(left, duration - cycleTime);
            double to = cycleTime + take;
            EmitWindow(from, to, take);
            cycleStarted = true;
            cycleTime = to;
            left -= take;
            if (cycleTime < duration - 1e-6) continue;
            if (main.looping)
            {
                cycleTime = 0;
                cycleStarted = false;
            }
            else
            {
                cycleTime = duration;
                emitting = false;
            }
        }
    }

    /// <summary>Emits what falls in the cycle window (from, to]; from &lt; 0 opens the cycle and includes its time 0.</summary>
    private void EmitWindow(double from, double to, double span)
    {
        if (!emission.enabled) return;
        var r = random!;
        var bursts = emission.bursts;
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            int cycles = Math.Max(1, burst.cycles);
            for (int k = 0; k < cycles; k++)
            {
                // Time 0, three cycles and interval 0.5 fire at 0, 0.5 and 1. The half-open window
                // keeps a burst on a step boundary from firing twice.
                float at = burst.time + k * burst.interval;
                if (at > from && at <= to)
                {
                    // Next excludes its upper bound, hence the + 1: counts 3 and 5 give 3, 4 or 5.
                    int n = burst.minCount >= burst.maxCount ? burst.minCount : r.Next(burst.minCount, burst.maxCount + 1);
                    for (int i = 0; i < n; i++) EmitOne();
                }
            }
        }
        if (emission.rateOverTime > 0f && span > 0f)
        {
            // At 10 per second and 0.02 s steps, each step adds 0.2, so one particle comes every
            // fifth step.
            rateCarry += emission.rateOverTime * span;
            // A thousandth of a particle early is invisible; a whole one lost to rounding is not.
            while (rateCarry >= 1.0 - 1e-3)
            {
                rateCarry -= 1.0;
                EmitOne();
            }
        }
    }

    private void EmitOne()
    {
        int max = Math.Max(0, main.maxParticles);
        // At the cap new particles are dropped, not queued. Lowering maxParticles removes no live
        // ones.
        if (live >= max) return;
        // Capacity doubles from 16 up to the cap, for example 16, 32, 50 for a cap of 50. Resize
        // replaces the array, so take the ref to the new slot only afterwards.
        if (live == buffer.Length) Array.Resize(ref buffer, Math.Min(max, Math.Max(16, buffer.Length * 2)));
        var r = random!;
        ShapeSample(r, out var pos, out var dir);
        float speed = main.startSpeed.Draw(r);
        var vel = dir * speed;
        // World-space particles are converted once, at birth, and no longer follow the emitter.
        // Local ones stay in emitter space and are converted for collision and drawing.
        if (main.simulationSpace == ParticleSimulationSpace.World)
        {
            var tr = transform;
            pos = tr.TransformPoint(pos);
            vel = tr.TransformDirection(vel);
        }
        ref var p = ref buffer[live++];
        p.position = pos;
        p.velocity = vel;
        p.age = 0f;
        // The floor keeps a lifetime above zero even when the draw is zero or negative.
        p.lifetime = MathF.Max(1e-4f, main.startLifetime.Draw(r));
        p.startSize = main.startSize.Draw(r);
        p.rotation = main.startRotation.Draw(r);
        p.startColor = main.startColor.Draw(r);
    }

    private void ShapeSample(Random r, out Vector3 pos, out Vector3 dir)
    {
        var s = shape;
        if (!s.enabled || s.shapeType == ParticleShapeType.Point)
        {
            pos = Vector3.Zero;
            dir = Vector3.UnitZ;
        }
        else
        {
            switch (s.shapeType)
            {
                case ParticleShapeType.Sphere:
                case ParticleShapeType.Hemisphere:
                {
                    dir = OnSphere(r);
                    // Mirroring the lower half keeps the spread even, with no need to draw again.
                    if (s.shapeType == ParticleShapeType.Hemisphere && dir.Z < 0f) dir.Z = -dir.Z;
                    pos = dir * s.radius * Thickness(r, s.radiusThickness, 3);
                    break;
                }
                case ParticleShapeType.Cone:
                {
                    float a = (float)r.NextDouble() * MathF.PI * 2f;
                    float u = Thickness(r, s.radiusThickness, 2);
                    float x = MathF.Cos(a) * u, y = MathF.Sin(a) * u;
                    // The same u scales both offset and slope, so particles at the centre go
                    // straight and those on the rim lean by the full angle. The clamp stays below
                    // 90 degrees, where the tangent blows up.
                    float spread = MathF.Tan(Mathf.Clamp(s.angle, 0f, 89f) * Mathf.Deg2Rad);
                    pos = new Vector3(x * s.radius, y * s.radius, 0f);
                    dir = Vector3.Normalize(new Vector3(x * spread, y * spread, 1f));
                    break;
                }
                case ParticleShapeType.Box:
                    pos = new Vector3(
                        ((float)r.NextDouble() - 0.5f) * s.boxSize.X,
                        ((float)r.NextDouble() - 0.5f) * s.boxSize.Y,
                        ((float)r.NextDouble() - 0.5f) * s.boxSize.Z);
                    dir = Vector3.UnitZ;
                    break;
                default: // Edge
                    pos = new Vector3(((float)r.NextDouble() * 2f - 1f) * s.radius, 0f, 0f);
                    dir = Vector3.UnitY;
                    break;
            }
            // Blending with an opposite direction can cancel out to zero, in which case the
            // unblended direction is kept.
            if (s.randomDirectionAmount > 0f)
                dir = Vec.NormalizedOrZero(Vector3.Lerp(dir, OnSphere(r), Mathf.Clamp01(s.randomDirectionAmount))) is var d && d != Vector3.Zero ? d : dir;
        }
        if (s.rotation != Vector3.Zero)
        {
            var q = Quat.Euler(s.rotation);
            pos = Vector3.Transform(pos, q);
            dir = Vector3.Transform(dir, q);
        }
        // Added after the rotation, so s.rotation turns the shape about its own origin and does
        // not swing its offset.
        pos += s.position;
    }

    private static Vector3 OnSphere(Random r)
    {
        // Even over the sphere: uniform height, uniform angle.
        float z = (float)r.NextDouble() * 2f - 1f;
        float a = (float)r.NextDouble() * MathF.PI * 2f;
        float k = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * k, MathF.Sin(a) * k, z);
    }

    // Radius fraction spread evenly over the volume (dims 3) or disc (dims 2); thickness 0 is the surface.
    private static float Thickness(Random r, float thickness, int dims)
    {
        float t = Mathf.Clamp01(thickness);
        if (t <= 0f) return 1f;
        float inner = 1f - t;
        float innerPow = dims == 3 ? inner * inner * inner : inner * inner;
        // The root undoes the growth of area or volume with radius. For a disc with thickness 0.5,
        // u runs from 0.25 to 1 and the result from 0.5 to 1.
        float u = innerPow + (1f - innerPow) * (float)r.NextDouble();
        return dims == 3 ? MathF.Cbrt(u) : MathF.Sqrt(u);
    }

    private void UpdateParticles(float dt)
    {
        var g = gravity * main.gravityModifier;
        bool local = main.simulationSpace == ParticleSimulationSpace.Local;
        Transform? tr = local || collision.enabled ? transform : null;
        // Gravity is a world direction, so it is turned into emitter space to keep pulling the
        // same way when the emitter is rotated.
        if (local && g != Vector3.Zero) g = tr!.InverseTransformDirection(g);
        // Drag 2 at a step of 0.02 keeps 0.96 of the velocity. The floor at 0 stops strong drag
        // from reversing it.
        float dragKeep = main.drag > 0f ? MathF.Max(0f, 1f - main.drag * dt) : 1f;
        // The module's own world takes precedence over the manager's; if both are null, particles
        // move without collision tests.
        var world = collision.enabled ? collision.world ?? GameHost.Current.FindSystem<ParticleSystemManager>()?.collisionWorld : null;
        hitsThisStep.Clear();

        // Runs backwards because Kill moves the last live particle into slot i, and that one has
        // already been updated in this pass.
        for (int i = live - 1; i >= 0; i--)
        {
            ref var p = ref buffer[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                Kill(i);
                continue;
            }
            p.velocity = (p.velocity + g * dt) * dragKeep;
            var before = p.position;
            p.position += p.velocity * dt;
            if (world is null) continue;
            var from = local ? tr!.TransformPoint(before) : before;
            var to = local ? tr!.TransformPoint(p.position) : p.position;
            if (!world.Raycast(from, to, collision.collidesWith, out var point, out var hit)) continue;
            var hitGo = hit switch
            {
                GameObject go => go,
                Component c => c.gameObject,
                _ => null,
            };
            // Each object is listed once per step, however many particles hit it. A hit that
            // resolves to no GameObject is not reported but still affects the particle.
            if (hitGo is not null && collision.sendCollisionMessages && !hitsThisStep.Contains(hitGo)) hitsThisStep.Add(hitGo);
            if (collision.lifetimeLoss >= 1f)
            {
                Kill(i);
                continue;
            }
            // The loss is a share of the full lifetime: 0.25 of a 4 s lifetime ages the particle
            // by 1 s.
            p.age += p.lifetime * MathF.Max(0f, collision.lifetimeLoss);
            p.position = local ? tr!.InverseTransformPoint(point) : point;
            // The ray gives no surface normal, so the particle goes back the way it came: velocity
            // (0, -4, 0) with bounce 0.5 becomes (0, 2, 0).
            p.velocity = -p.velocity * Mathf.Clamp01(collision.bounce);
            if (p.age >= p.lifetime) Kill(i);
        }

        // Handlers run after the loop because they may emit into or clear this system, changing
        // buffer and live.
        if (hitsThisStep.Count > 0) Deliver();
    }

    private void Kill(int i)
    {
        live--;
        // Filling the gap from the end avoids shifting the array but does not keep particle order.
        // A ref to slot i then refers to another particle.
        if (i != live) buffer[i] = buffer[live];
    }

    private void Deliver()
    {
        gameObject.GetComponents(handlerScratch);
        if (handlerScratch.Count > 0)
        {
            for (int h = 0; h < hitsThisStep.Count; h++)
            {
                var other = hitsThisStep[h];
                for (int k = 0; k < handlerScratch.Count; k++)
                {
                    var handler = handlerScratch[k];
                    // Checked before each call, so a handler disabled by an earlier one gets no
                    // further hits.
                    if (handler is Behaviour b && !b.isActiveAndEnabled) continue;
                    handler.OnParticleCollision(other);
                }
            }
        }
        handlerScratch.Clear();
        hitsThisStep.Clear();
    }

    // ---------------------------------------------------------------- drawing

    public void Contribute(RenderList list, Camera? camera)
    {
        // Play state is not checked, so paused particles and those left after a stop are still
        // drawn.
        if (live == 0 || !renderer.enabled) return;
        bool local = main.simulationSpace == ParticleSimulationSpace.Local;
        Matrix4x4 toWorld = local ? transform.localToWorldMatrix : Matrix4x4.Identity;
        bool sizeCurve = sizeOverLifetime.enabled, colorCurve = colorOverLifetime.enabled;
        var boards = list.billboards;
        for (int i = 0; i < live; i++)
        {
            ref readonly var p = ref buffer[i];
            float t = p.lifeFraction;
            // Emitter scale is not applied to the size; in local space it reaches only the
            // position, through toWorld.
            float size = p.startSize * (sizeCurve ? sizeOverLifetime.size.Evaluate(t) : 1f);
            var color = colorCurve ? p.startColor * colorOverLifetime.color.Evaluate(t) : p.startColor;
            boards.Add(new BillboardDraw
            {
                position = local ? Vector3.Transform(p.position, toWorld) : p.position,
                size = new Vector2(size, size),
                color = color,
                sprite = renderer.sprite,
                rotationDegrees = p.rotation,
                additive = renderer.additive,
            });
        }
    }
}
