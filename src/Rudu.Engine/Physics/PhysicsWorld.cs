using System.Numerics;
using Aether = nkast.Aether.Physics2D;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Rudu.Engine.Physics;

public enum BodyKind { Static, Kinematic, Dynamic }

/// <summary>
/// One planar physics world over Aether.Physics2D. Callers speak in game units; the world inside is scaled by
/// <see cref="Scale"/> so that small game objects (balls a tenth of a unit wide) sit in the size range the solver
/// is tuned for. Stepped by the caller at a fixed rate on one thread, so the same inputs give the same motion.
/// Contacts that begin during a step are queued and reported after it, when bodies may be added and removed.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    readonly World _world;
    readonly List<(PhysicsCollider A, PhysicsCollider B)> _begun = new();
    readonly List<PhysicsBody> _bodies = new();

    /// <summary>World units per game unit.</summary>
    public float Scale { get; }

    /// <summary>Length of one <see cref="Step"/> in seconds.</summary>
    public float FixedStep { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>Steps taken since the world was made.</summary>
    public long StepCount { get; private set; }

    /// <summary>Raised after a step for each pair of colliders that began touching (sensors included), in solver order.</summary>
    public event Action<PhysicsCollider, PhysicsCollider>? ContactBegan;

    /// <summary>Collisions slower than this (game units per second) do not bounce.</summary>
    public float BounceThreshold
    {
        get => _bounceThresholdWorld / Scale;
        set => _bounceThresholdWorld = Math.Max(0f, value) * Scale;
    }

    /// <param name="gravity">Gravity in game units per second squared.</param>
    /// <param name="bounceThreshold">Collisions slower than this (game units per second) do not bounce.</param>
    public PhysicsWorld(Vector2 gravity, float scale = 10f, float fixedStep = 1f / 60f, float bounceThreshold = 0.1f)
    {

        if (scale <= 0f) throw new ArgumentOutOfRangeException(nameof(scale));
        if (fixedStep <= 0f) throw new ArgumentOutOfRangeException(nameof(fixedStep));
        Scale = scale;
        FixedStep = fixedStep;
        _world = new World(ToWorld(gravity));
        // One thread only: the solver's parallel paths would make the order of contacts depend on the machine.
        _world.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        _world.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        _world.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        _world.ContactManager.BeginContact = OnBeginContact;
        _world.ContactManager.PreSolve = OnPreSolve;
        _bounceThresholdWorld = bounceThreshold * scale;
    }

    public Vector2 Gravity
    {
        get => FromWorld(_world.Gravity);
        set => _world.Gravity = ToWorld(value);
    }

    public IReadOnlyList<PhysicsBody> Bodies => _bodies;

    internal AVec ToWorld(Vector2 v) => new(v.X * Scale, v.Y * Scale);
    internal Vector2 FromWorld(AVec v) => new(v.X / Scale, v.Y / Scale);

    public PhysicsBody CreateBody(BodyKind kind, Vector2 position, float rotationRadians = 0f, object? tag = null)
    {
        ThrowIfDisposed();
        var type = kind switch { BodyKind.Static => BodyType.Static, BodyKind.Kinematic => BodyType.Kinematic, _ => BodyType.Dynamic };
        var body = _world.CreateBody(ToWorld(position), rotationRadians, type);
        var pb = new PhysicsBody(this, body, tag);
        body.Tag = pb;
        _bodies.Add(pb);
        return pb;
    }

    internal void Remove(PhysicsBody body)
    {
        if (IsDisposed || body.IsRemoved) return;
        _bodies.Remove(body);
        _world.Remove(body.Body);
    }

    /// <summary>One fixed step, then the contacts that began in it are reported.</summary>
    public void Step()
    {
        ThrowIfDisposed();
        _world.Step(FixedStep);
        StepCount++;
        if (_begun.Count == 0) return;
        var begun = _begun.ToArray();
        _begun.Clear();
        foreach (var (a, b) in begun)
        {
            if (IsDisposed) return;
            if (a.Body.IsRemoved || b.Body.IsRemoved) continue;
            ContactBegan?.Invoke(a, b);
        }
    }

    bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is PhysicsCollider a && contact.FixtureB.Tag is PhysicsCollider b)
            _begun.Add((a, b));
        return true;
    }

    float _bounceThresholdWorld;

    // Bounciness and friction of a touching pair are the average of the two surfaces, read every step so that a
    // change of a surface's bounciness applies to contacts that already exist. A pair that meets slower than the
    // bounce threshold does not bounce, so heaps come to rest.
    void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        var a = contact.FixtureA;
        var b = contact.FixtureB;
        contact.Friction = (a.Friction + b.Friction) * 0.5f;
        float restitution = (a.Restitution + b.Restitution) * 0.5f;
        if (restitution > 0f)
        {
            contact.GetWorldManifold(out var normal, out var points);
            var p = points[0];
            var va = a.Body.GetLinearVelocityFromWorldPoint(p);
            var vb = b.Body.GetLinearVelocityFromWorldPoint(p);
            float approach = (vb.X - va.X) * normal.X + (vb.Y - va.Y) * normal.Y;
            if (MathF.Abs(approach) < _bounceThresholdWorld) restitution = 0f;
        }
        contact.Restitution = restitution;
    }

    /// <summary>
    /// Colliders overlapping a circle, at most <paramref name="max"/>, in the broad phase's order. Circles are tested
    /// exactly; other shapes by their bounding boxes.
    /// </summary>
    public List<PhysicsCollider> OverlapCircle(Vector2 centre, float radius, int max = int.MaxValue)
    {
        ThrowIfDisposed();
        var found = new List<PhysicsCollider>();
        if (max <= 0 || radius < 0f) return found;
        var c = ToWorld(centre);
        float r = radius * Scale;
        var box = new AABB(new AVec(c.X - r, c.Y - r), new AVec(c.X + r, c.Y + r));
        _world.QueryAABB(f =>
        {
            if (f.Tag is not PhysicsCollider pc || !pc.Enabled) return true;
            if (f.Shape is CircleShape circle)
            {
                var at = f.Body.GetWorldPoint(circle.Position);
                float reach = r + circle.Radius;
                float dx = at.X - c.X, dy = at.Y - c.Y;
                if (dx * dx + dy * dy > reach * reach) return true;
            }
            if (!found.Contains(pc)) found.Add(pc);
            return found.Count < max;
        }, ref box);
        return found;
    }

    /// <summary>
    /// The first solid collider on the segment from <paramref name="from"/> to <paramref name="to"/>, or null.
    /// Sensors, colliders that are switched off, colliders of <paramref name="ignore"/> and colliders the segment
    /// starts inside are passed through.
    /// </summary>
    public PhysicsCollider? RayCastFirst(Vector2 from, Vector2 to, PhysicsBody? ignore = null)
    {
        ThrowIfDisposed();
        if (Vector2.DistanceSquared(from, to) < 1e-12f) return null;
        PhysicsCollider? best = null;
        float bestFraction = float.MaxValue;
        _world.RayCast((f, point, normal, fraction) =>
        {
            if (f.IsSensor || f.Tag is not PhysicsCollider pc || !pc.Enabled) return -1f;
            if (ignore != null && ReferenceEquals(pc.Body, ignore)) return -1f;
            if (fraction < bestFraction) { bestFraction = fraction; best = pc; }
            return fraction;
        }, ToWorld(from), ToWorld(to));
        return best;
    }

    /// <summary>
    /// An outward push from a point, falling off linearly to nothing at <paramref name="radius"/>: each dynamic body
    /// whose centre lies within the radius gains <paramref name="speed"/> × (1 − distance ÷ radius) game units per
    /// second away from the point (a body at the point itself is pushed up).
    /// </summary>
    public static void Blast(PhysicsBody body, Vector2 centre, float speed, float radius)
    {
        if (body.IsRemoved || body.Kind != BodyKind.Dynamic || radius <= 0f) return;
        var d = body.Position - centre;
        float dist = d.Length();
        if (dist > radius) return;
        var dir = dist > 1e-6f ? d / dist : Vector2.UnitY;
        body.Velocity += dir * (speed * (1f - dist / radius));
    }

    void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(IsDisposed, this);

    /// <summary>Removes every body; the world cannot be used afterwards.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        _begun.Clear();
        foreach (var b in _bodies) b.MarkRemoved();
        _bodies.Clear();
        _world.Clear();
        ContactBegan = null;
    }

}

/// <summary>A body of a <see cref="PhysicsWorld"/>; positions and speeds in game units.</summary>
public sealed class PhysicsBody
{
    internal readonly Body Body;
    readonly PhysicsWorld _world;
    readonly List<PhysicsCollider> _colliders = new();
    bool _removed;

    internal PhysicsBody(PhysicsWorld world, Body body, object? tag)
    {
        _world = world;
        Body = body;
        Tag = tag;
    }

    /// <summary>The game object this body stands for.</summary>
    public object? Tag { get; set; }

    public bool IsRemoved => _removed || _world.IsDisposed;
    internal void MarkRemoved() => _removed = true;

    public PhysicsWorld World => _world;
    public IReadOnlyList<PhysicsCollider> Colliders => _colliders;

    public BodyKind Kind
    {
        get => Body.BodyType switch { BodyType.Static => BodyKind.Static, BodyType.Kinematic => BodyKind.Kinematic, _ => BodyKind.Dynamic };
        set
        {
            if (IsRemoved) return;
            Body.BodyType = value switch { BodyKind.Static => BodyType.Static, BodyKind.Kinematic => BodyType.Kinematic, _ => BodyType.Dynamic };
        }
    }

    public Vector2 Position
    {
        get => _world.FromWorld(Body.Position);
        set { if (!IsRemoved) Body.SetTransform(_world.ToWorld(value), Body.Rotation); }
    }

    /// <summary>Rotation in radians, counter-clockwise.</summary>
    public float Rotation
    {
        get => Body.Rotation;
        set { if (!IsRemoved) Body.SetTransform(Body.Position, value); }
    }

    public Vector2 Velocity
    {
        get => _world.FromWorld(Body.LinearVelocity);
        set { if (!IsRemoved) Body.LinearVelocity = _world.ToWorld(value); }
    }

    /// <summary>Radians per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Body.AngularVelocity;
        set { if (!IsRemoved) Body.AngularVelocity = value; }
    }

    public bool Awake
    {
        get => !IsRemoved && Body.Awake;
        set { if (!IsRemoved) Body.Awake = value; }
    }

    /// <summary>A body switched off takes no part in the simulation until switched on again.</summary>
    public bool Enabled
    {
        get => !IsRemoved && Body.Enabled;
        set { if (!IsRemoved) Body.Enabled = value; }
    }

    /// <summary>How quickly the body's spin dies away (per second).</summary>
    public float AngularDamping
    {
        get => Body.AngularDamping;
        set { if (!IsRemoved) Body.AngularDamping = value; }
    }

    public bool IsBullet
    {
        get => Body.IsBullet;
        set { if (!IsRemoved) Body.IsBullet = value; }
    }

    /// <summary>Game-unit point of the body's own frame, in the world.</summary>
    public Vector2 WorldPoint(Vector2 local) =>
        _world.FromWorld(Body.GetWorldPoint(_world.ToWorld(local)));

    /// <summary>World point in the body's own frame, in game units.</summary>
    public Vector2 LocalPoint(Vector2 world) =>
        _world.FromWorld(Body.GetLocalPoint(_world.ToWorld(world)));

    public PhysicsCollider AddCircle(float radius, Vector2 offset = default, float density = 1f, float friction = 0.4f,
        float restitution = 0f, bool sensor = false, object? tag = null)
    {
        var f = Body.CreateCircle(radius * _world.Scale, density, _world.ToWorld(offset));
        return Wrap(f, friction, restitution, sensor, tag);
    }

    /// <summary>A rectangle of half sizes <paramref name="halfWidth"/> × <paramref name="halfHeight"/> in the body's frame.</summary>
    public PhysicsCollider AddBox(float halfWidth, float halfHeight, Vector2 offset = default, float angleRadians = 0f,
        float density = 1f, float friction = 0.4f, float restitution = 0f, bool sensor = false, object? tag = null)
    {
        var s = _world.Scale;
        var verts = Aether.Common.PolygonTools.CreateRectangle(halfWidth * s, halfHeight * s, _world.ToWorld(offset), angleRadians);
        var f = Body.CreatePolygon(verts, density);
        return Wrap(f, friction, restitution, sensor, tag);
    }

    /// <summary>A convex polygon (at most eight corners, counter-clockwise or clockwise) in the body's frame.</summary>
    public PhysicsCollider AddPolygon(IReadOnlyList<Vector2> points, float density = 1f, float friction = 0.4f,
        float restitution = 0f, bool sensor = false, object? tag = null)
    {
        if (points.Count < 3) throw new ArgumentException("a polygon needs three corners", nameof(points));
        var verts = new Aether.Common.Vertices(points.Count);
        foreach (var p in points) verts.Add(_world.ToWorld(p));
        var f = Body.CreatePolygon(verts, density);
        return Wrap(f, friction, restitution, sensor, tag);
    }

    PhysicsCollider Wrap(Fixture f, float friction, float restitution, bool sensor, object? tag)
    {
        f.Friction = friction;
        f.Restitution = restitution;
        f.IsSensor = sensor;
        var pc = new PhysicsCollider(this, f, tag ?? Tag);
        f.Tag = pc;
        _colliders.Add(pc);
        return pc;
    }

    /// <summary>Removes one collider from the body.</summary>
    public void RemoveCollider(PhysicsCollider collider)
    {
        if (IsRemoved || !_colliders.Remove(collider)) return;
        Body.Remove(collider.Fixture);
    }

    /// <summary>Sets the bounciness of every collider of the body.</summary>
    public void SetRestitution(float restitution)
    {
        foreach (var c in _colliders) c.Restitution = restitution;
    }

    /// <summary>Takes the body out of its world for good.</summary>
    public void Remove()
    {
        if (IsRemoved) return;
        _world.Remove(this);
        _removed = true;
    }

    public override string ToString() => $"body {Tag} at {Position}";
}

/// <summary>One shape of a <see cref="PhysicsBody"/>.</summary>
public sealed class PhysicsCollider
{
    internal readonly Fixture Fixture;
    readonly Category _categories;
    bool _enabled = true;

    internal PhysicsCollider(PhysicsBody body, Fixture fixture, object? tag)
    {
        Body = body;
        Fixture = fixture;
        Tag = tag;
        _categories = fixture.CollisionCategories;
    }

    public PhysicsBody Body { get; }

    /// <summary>The game object this collider stands for (by default its body's).</summary>
    public object? Tag { get; set; }

    public bool IsSensor => Fixture.IsSensor;

    public float Restitution
    {
        get => Fixture.Restitution;
        set => Fixture.Restitution = value;
    }

    public float Friction
    {
        get => Fixture.Friction;
        set => Fixture.Friction = value;
    }

    /// <summary>A collider switched off touches nothing and is left out of queries.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || Body.IsRemoved) return;
            _enabled = value;
            Fixture.CollisionCategories = value ? _categories : Category.None;
        }
    }
}
