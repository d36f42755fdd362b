using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Redline.Platform.Scenes;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Redline.Platform.Physics;

/// <summary>
/// Physics on the ground plane: world (x, z) is the physics plane's (x, y); a yaw of φ is a body angle of −φ.
/// Fixed steps run before the frame's updates; enter events are queued during a step and delivered after it
/// to the behaviours on both objects.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly GameRuntime _runtime;
    private readonly World _world = new() { Gravity = AVec.Zero };

    // The physics library keeps scratch shapes in static fields (the edge of a polyline in contact and ray tests),
    // so two worlds must never step or cast at the same moment. One game steps one world: the gate costs nothing
    // then; it is what lets games run side by side (the tests).
    private static readonly Lock LibraryGate = new();
    private readonly List<Collider> _colliders = [];
    private List<(Collider A, Collider B, bool Trigger, float Speed, Vector2 Normal)> _events = [];
    private List<(Collider A, Collider B, bool Trigger, float Speed, Vector2 Normal)> _delivering = [];
    private readonly List<Behaviour> _receivers = [];
    private readonly List<Action> _deferred = [];

    // Trigger overlaps that involve no moving body of the physics library's own kind (a kinematic body and a
    // trigger): the library only pairs fixtures when one body is dynamic, so these are found here.
    private HashSet<(Collider, Collider)> _kinematicOverlaps = [];
    private HashSet<(Collider, Collider)> _kinematicScratch = [];
    private float _accumulator;

    // Made once: the per-step hooks and queries would otherwise build a closure each time.
    private float _fixedStep;
    private Action<Behaviour>? _fixedUpdate;
    private QueryReportFixtureDelegate? _kinematicQuery;
    private Collider? _queryCollider;
    private Fixture? _queryFixture;
    private nkast.Aether.Physics2D.Common.Transform _queryTransform;
    private int _nextId;

    // Fixed solid colliders carry this category too; colliders that meet only them collide with nothing else.
    private const Category FixedSolidCategory = Category.Cat3;
    private const Category FixedOnlyCategory = Category.Cat2;

    internal PhysicsWorld(GameRuntime runtime) => _runtime = runtime;

    /// <summary>Most steps run in one frame; the rest of a long stall is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    public int StepCount { get; private set; }
    public int BodyCount => _world.BodyList.Count;

    internal void Register(Collider c)
    {
        c.Id = ++_nextId;
        c.World = this;
        _colliders.Add(c);
        if (!c.Object.Scene.IsBuilding)
        {
            Build(c);
        }
    }

    internal void Rebuild(Collider c)
    {
        if (c.AetherBody is null)
        {
            return;
        }
        RemoveBody(c);
        Build(c);
    }

    internal void Unregister(Collider c)
    {
        _colliders.Remove(c);
        _kinematicOverlaps.RemoveWhere(pair => pair.Item1 == c || pair.Item2 == c);
        RemoveBody(c);
        c.World = null;
    }

    internal void SceneBuilt(Scene scene)
    {
        foreach (var c in _colliders)
        {
            if (c.AetherBody is null && c.Object.Scene == scene)
            {
                Build(c);
            }
        }
    }

    private void RemoveBody(Collider c)
    {
        if (c.AetherBody is null)
        {
            return;
        }
        var body = c.AetherBody;
        c.AetherBody = null;
        c.Fixture = null;
        if (_world.IsLocked)
        {
            _deferred.Add(() => Forget(body));
        }
        else
        {
            Forget(body);
        }
    }

    /// <summary>
    /// Remove a body and cut its links back to our objects: the physics library pools contacts that may still
    /// point at old fixtures, which would otherwise keep a whole unloaded scene alive.
    /// </summary>
    private void Forget(Body body)
    {
        foreach (var f in body.FixtureList)
        {
            f.Tag = null;
        }
        body.Tag = null;
        _world.Remove(body);
    }

    private void Build(Collider c)
    {
        var o = c.Object;
        var rb = o.Body;
        var type = rb is null ? BodyType.Static : rb.Kind == BodyKind.Dynamic ? BodyType.Dynamic : BodyType.Kinematic;
        var pos = o.Transform.Position;
        var yaw = o.Transform.Yaw;
        var isPolyline = c.Shape == ColliderShape.Polyline;
        var body = _world.CreateBody(isPolyline ? AVec.Zero : new AVec(pos.X, pos.Z), isPolyline ? 0 : -yaw, type);
        Fixture fixture;
        switch (c.Shape)
        {
            case ColliderShape.Box:
                fixture = body.CreateRectangle(MathF.Max(0.01f, c.Size.X), MathF.Max(0.01f, c.Size.Y), c.Density, new AVec(c.Offset.X, c.Offset.Y));
                break;
            case ColliderShape.Circle:
                fixture = body.CreateCircle(MathF.Max(0.01f, c.Radius), c.Density, new AVec(c.Offset.X, c.Offset.Y));
                break;
            default:
                var verts = new Vertices(c.Points.Select(p => new AVec(p.X, p.Y)));
                fixture = c.Closed ? body.CreateLoopShape(verts) : body.CreateChainShape(verts);
                break;
        }
        fixture.Friction = c.Friction;
        fixture.Restitution = c.Restitution;
        fixture.IsSensor = c.IsTrigger;
        if (c.FixedOnly)
        {
            fixture.CollisionCategories = FixedOnlyCategory;
            fixture.CollidesWith = FixedSolidCategory;
        }
        else if (type == BodyType.Static && !c.IsTrigger)
        {
            fixture.CollisionCategories = Category.Cat1 | FixedSolidCategory;
        }
        fixture.Tag = c;
        fixture.OnCollision += OnCollision;
        body.Tag = c;
        if (rb is not null)
        {
            if (rb.Kind == BodyKind.Dynamic && rb.Mass > 0)
            {
                // Scale density so the body weighs what the object says.
                var area = body.Mass / MathF.Max(1e-6f, c.Density);
                fixture.Shape.Density = rb.Mass / MathF.Max(1e-6f, area);
                body.ResetMassData();
            }
            body.LinearDamping = rb.LinearDamping;
            body.AngularDamping = rb.AngularDamping;
            body.IsBullet = rb.IsBullet;
            body.FixedRotation = rb.FixedRotation;
            body.SleepingAllowed = false;
        }
        body.Enabled = o.ActiveInHierarchy;
        c.AetherBody = body;
        c.Fixture = fixture;
        c.SyncedPosition = pos;
        c.SyncedYaw = yaw;
    }

    internal void SetSensor(Collider c, bool sensor)
    {
        if (c.Fixture is null)
        {
            return;
        }
        if (_world.IsLocked)
        {
            _deferred.Add(() =>
            {
                if (c.Fixture is not null)
                {
                    c.Fixture.IsSensor = sensor;
                }
            });
            return;
        }
        c.Fixture.IsSensor = sensor;
    }

    internal void SetEnabled(Collider c, bool enabled)
    {
        if (c.AetherBody is null)
        {
            return;
        }
        if (_world.IsLocked)
        {
            _deferred.Add(() =>
            {
                if (c.AetherBody is not null)
                {
                    c.AetherBody.Enabled = enabled;
                }
            });
            return;
        }
        c.AetherBody.Enabled = enabled;
    }

    private bool OnCollision(Fixture sender, Fixture other, Contact contact)
    {
        // Aether calls this once per fixture of the pair; keep the call where the sender is fixture A.
        if (sender.Tag is not Collider a || other.Tag is not Collider b || contact.FixtureA != sender)
        {
            return true;
        }
        var trigger = sender.IsSensor || other.IsSensor;
        var speed = 0f;
        var normal = Vector2.Zero;
        if (!trigger)
        {
            contact.GetWorldManifold(out var n, out _);
            normal = new Vector2(n.X, n.Y);
            var va = sender.Body.LinearVelocity;
            var vb = other.Body.LinearVelocity;
            var rel = new Vector2(va.X - vb.X, va.Y - vb.Y);
            speed = MathF.Max(0, Vector2.Dot(rel, normal));
        }
        _events.Add((a, b, trigger, speed, normal));
        return true;
    }

    /// <summary>Run the fixed steps for <paramref name="scaledSeconds"/> of game time.</summary>
    internal void Advance(float scaledSeconds)
    {
        if (scaledSeconds <= 0)
        {
            return;
        }
        var step = _runtime.Clock.FixedStep;
        _accumulator += scaledSeconds;
        var steps = 0;
        while (_accumulator >= step - 1e-6f)
        {
            _accumulator -= step;
            if (steps++ >= MaxStepsPerFrame)
            {
                _accumulator = 0;
                break;
            }
            Step(step);
        }
    }

    private void Step(float step)
    {
        _fixedStep = step;
        _runtime.ForEachActive(_fixedUpdate ??= b => b.FixedUpdate(_fixedStep), nameof(Behaviour.FixedUpdate));
        PushPlacements();
        lock (LibraryGate)
        {
            _world.Step(step);
        }
        StepCount++;
        foreach (var a in _deferred)
        {
            a();
        }
        _deferred.Clear();
        PullPlacements();
        FindKinematicTriggerEntries();
        DeliverEvents();
    }

    private void FindKinematicTriggerEntries()
    {
        var now = _kinematicScratch;
        now.Clear();
        foreach (var k in _colliders)
        {
            if (k.AetherBody is not { BodyType: BodyType.Kinematic, Enabled: true } kb || k.Fixture is not { } kf)
            {
                continue;
            }
            kb.GetTransform(out _queryTransform);
            kf.Shape.ComputeAABB(out var box, ref _queryTransform, 0);
            _queryCollider = k;
            _queryFixture = kf;
            lock (LibraryGate)
            {
                _world.QueryAABB(_kinematicQuery ??= KinematicOverlap, ref box);
            }
        }
        _queryCollider = null;
        _queryFixture = null;
        foreach (var pair in now)
        {
            if (!_kinematicOverlaps.Contains(pair))
            {
                _events.Add((pair.Item1, pair.Item2, true, 0, Vector2.Zero));
            }
        }
        (_kinematicOverlaps, _kinematicScratch) = (now, _kinematicOverlaps);
    }

    private bool KinematicOverlap(Fixture f)
    {
        var k = _queryCollider!;
        var kf = _queryFixture!;
        if (f.Tag is not Collider o || o == k || f.Body.BodyType == BodyType.Dynamic || !f.Body.Enabled || !(f.IsSensor || kf.IsSensor))
        {
            return true;
        }
        f.Body.GetTransform(out var ox);
        for (var i = 0; i < f.Shape.ChildCount; i++)
        {
            if (nkast.Aether.Physics2D.Collision.Collision.TestOverlap(kf.Shape, 0, f.Shape, i, ref _queryTransform, ref ox))
            {
                // One entry per pair, whichever of two kinematic bodies found it.
                _kinematicScratch.Add(o.Id < k.Id ? (o, k) : (k, o));
                break;
            }
        }
        return true;
    }

    private void PushPlacements()
    {
        foreach (var c in _colliders)
        {
            var body = c.AetherBody;
            if (body is null || c.Shape == ColliderShape.Polyline)
            {
                continue;
            }
            var t = c.Object.Transform;
            var pos = t.Position;
            var yaw = t.Yaw;
            if (pos != c.SyncedPosition || yaw != c.SyncedYaw)
            {
                // Moved by a script (or a parent): place the body there.
                body.SetTransform(new AVec(pos.X, pos.Z), -yaw);
                c.SyncedPosition = pos;
                c.SyncedYaw = yaw;
            }
        }
    }

    private void PullPlacements()
    {
        foreach (var c in _colliders)
        {
            var body = c.AetherBody;
            if (body is null || body.BodyType != BodyType.Dynamic || !body.Enabled)
            {
                continue;
            }
            var t = c.Object.Transform;
            var old = t.Position;
            var pos = new Vector3(body.Position.X, old.Y, body.Position.Y);
            var yaw = -body.Rotation;
            t.Position = pos;
            t.Yaw = yaw;
            c.SyncedPosition = t.Position;
            c.SyncedYaw = t.Yaw;
        }
    }

    private void DeliverEvents()
    {
        if (_events.Count == 0)
        {
            return;
        }
        // Deliver this step's events from the other list, so any that arrive meanwhile wait for their own turn.
        var list = _events;
        (_events, _delivering) = (_delivering, _events);
        try
        {
            foreach (var (a, b, trigger, speed, normal) in list)
            {
                if (trigger)
                {
                    DeliverTrigger(a.Object, b);
                    DeliverTrigger(b.Object, a);
                }
                else
                {
                    DeliverCollision(a.Object, new Collision(a, b, speed, normal));
                    DeliverCollision(b.Object, new Collision(b, a, speed, -normal));
                }
            }
        }
        finally
        {
            list.Clear();
        }
    }

    // The object's behaviours as they are before the first hook runs (a hook may add or remove some).
    private int GatherReceivers(SceneObject o)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy)
        {
            return 0;
        }
        _receivers.Clear();
        _receivers.AddRange(o.Behaviours);
        return _receivers.Count;
    }

    private void DeliverTrigger(SceneObject o, Collider other) =>
        Deliver(o, other, static (b, c) => b.OnTriggerEnter(c), nameof(Behaviour.OnTriggerEnter));

    private void DeliverCollision(SceneObject o, Collision collision) =>
        Deliver(o, collision, static (b, c) => b.OnCollisionEnter(c), nameof(Behaviour.OnCollisionEnter));

    // The hooks are static lambdas, so delivering an event allocates nothing.
    private void Deliver<T>(SceneObject o, T arg, Action<Behaviour, T> hook, string hookName)
    {
        var count = GatherReceivers(o);
        for (var i = 0; i < count; i++)
        {
            var bh = _receivers[i];
            if (!bh.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                hook(bh, arg);
            }
            catch (Exception ex)
            {
                _runtime.ReportHookFailure(bh, hookName, ex);
            }
        }
        _receivers.Clear();
    }

    /// <summary>First solid collider along a segment on the ground plane (triggers are skipped).</summary>
    public RayHit? RayCast(Vector2 from, Vector2 to, Collider? ignore = null)
    {
        if ((to - from).LengthSquared() < 1e-8f)
        {
            return null;
        }
        RayHit? best = null;
        using var gate = LibraryGate.EnterScope();
        _world.RayCast((f, p, n, frac) =>
        {
            if (f.IsSensor || f.Tag is not Collider c || c == ignore || c.FixedOnly)
            {
                return -1;
            }
            best = new RayHit(c, new Vector2(p.X, p.Y), new Vector2(n.X, n.Y), frac);
            return frac;
        }, new AVec(from.X, from.Y), new AVec(to.X, to.Y));
        return best;
    }
}
