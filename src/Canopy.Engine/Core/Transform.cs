using System.Numerics;

namespace Canopy.Engine.Core;

/// <summary>Which frame a rotation or translation is expressed in.</summary>
public enum Space
{
    World = 0,
    Self = 1,
}

/// <summary>
/// Pose of a scene object: local position, rotation and scale relative to the parent, with the
/// world pose cached and recomputed only after a change up the hierarchy. Every change raises
/// <see cref="HasChanged"/> on the object and its descendants; readers clear it themselves.
/// </summary>
/// <remarks>
/// A change reaches the descendants lazily. Each transform counts its own changes (from a start
/// set when it moves to another parent, so its version reads on from where it stood), and its
/// <see cref="Version"/> is that count plus its parent's version: exactly the number of changes
/// of it or an ancestor, as if every change were counted down the hierarchy. A change
/// marks the descendants' world pose and version out of date, and stops at a descendant already
/// out of date in both, since everything below one is too (bringing one up to date brings its
/// ancestors up first). An animal's pose writes, many to one skeleton a frame, so visit each part
/// about once a frame instead of once for every write above it.
/// </remarks>
public sealed class Transform
{
    private readonly List<Transform> children = [];
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    /// <summary>The world pose's and the version's state, together so that a check reads one cache line.</summary>
    private Marks marks = new() { WorldDirty = true };
    /// <summary>Changes of this transform itself, offset so the version reads on unchanged across a change of parent (see <see cref="Version"/>).</summary>
    private int ownChanges;
    /// <summary>Taken out of its parent's children when destroyed: its version no longer follows the parent's.</summary>
    private bool detached;
    /// <summary>Set by a reader to true; false is kept as the version at that moment (see <see cref="HasChanged"/>).</summary>
    private bool changedSet = true;
    private int clearedAtVersion;
    private bool watched;
    /// <summary>How many transforms of this subtree (this one included) are <see cref="Watched"/>.</summary>
    private int watchedBelow;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 lossyScale = Vector3.One;

    internal Transform(SceneObject owner)
    {
        Object = owner;
    }

    public SceneObject Object { get; }

    public Transform? Parent => parent;

    public int ChildCount => children.Count;

    /// <summary>Set whenever this pose or an ancestor's changes; cleared by whoever watches it.</summary>
    public bool HasChanged
    {
        get => changedSet || Version != clearedAtVersion;
        set
        {
            changedSet = value;
            if (!value)
            {
                clearedAtVersion = Version;
            }
        }
    }

    /// <summary>Increases on every pose change of this object or an ancestor (for caches such as physics).</summary>
    public int Version
    {
        get
        {
            if (marks.VersionStale)
            {
                marks.Version = unchecked(ownChanges + (parent is null || detached ? 0 : parent.Version));
                marks.VersionStale = false;
            }

            return marks.Version;
        }
    }

    /// <summary>When set, every pose change of this object or an ancestor also raises its scene's <see cref="Scene.WatchVersion"/>.</summary>
    public bool Watched
    {
        get => watched;
        set
        {
            if (watched != value)
            {
                watched = value;
                CountWatched(value ? 1 : -1);
            }
        }
    }

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            MarkChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkChanged();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return localToWorld.Translation;
        }
        set
        {
            if (parent is null)
            {
                LocalPosition = value;
                return;
            }

            Matrix4x4.Invert(parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set
        {
            LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>World scale as the product of the local scales up the hierarchy.</summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return lossyScale;
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathX.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Rotates by <paramref name="degrees"/> about <paramref name="axis"/> given in the chosen frame.</summary>
    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = MathX.AngleAxis(degrees, axis);
        if (space == Space.Self)
        {
            LocalRotation = localRotation * q;
        }
        else
        {
            Rotation = q * Rotation;
        }
    }

    /// <summary>Rotates position and orientation about the line through <paramref name="point"/> along <paramref name="axis"/>.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = MathX.AngleAxis(degrees, axis);
        var pos = Position;
        Position = point + Vector3.Transform(pos - point, q);
        Rotation = q * Rotation;
    }

    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        Position += space == Space.Self ? TransformDirection(delta) : delta;
    }

    /// <summary>Turns the forward axis toward a world point, with world up as the up hint.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = MathX.LookRotation(dir, up);
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>Rotates a direction from local to world, ignoring scale.</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Re-parents, by default keeping the world pose. A null parent puts the object at the top level.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent)
        {
            return;
        }

        for (var p = newParent; p is not null; p = p.parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Object.Name}' cannot become a child of its own descendant.");
            }
        }

        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;

        var was = Version;
        CountWatched(-watchedBelow, fromParent: true);
        parent?.children.Remove(this);
        parent = newParent;
        parent?.children.Add(this);
        detached = false;
        ownChanges = unchecked(was - (parent?.Version ?? 0));
        CountWatched(watchedBelow, fromParent: true);

        // Out of date under the new parent, whatever it was under the old one.
        Invalidate();

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(
                SafeDiv(scale.X, parentScale.X),
                SafeDiv(scale.Y, parentScale.Y),
                SafeDiv(scale.Z, parentScale.Z));
            marks.WorldDirty = true;
            Position = pos;
            Rotation = rot;
        }
        else
        {
            MarkChanged();
        }

        Object.OnParentChanged();
    }

    /// <summary>The first direct child with this name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in children)
        {
            if (c.Object.Name == name)
            {
                return c;
            }
        }

        return null;
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (var p = this; p is not null; p = p.parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    internal void DetachChildForDestroy(Transform child)
    {
        if (!children.Remove(child))
        {
            return;
        }

        // Its version stops following this one's, as a change here no longer reaches it.
        var was = child.Version;
        child.CountWatched(-child.watchedBelow, fromParent: true);
        child.detached = true;
        child.ownChanges = was;
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkChanged()
    {
        ownChanges = unchecked(ownChanges + 1);
        if (watchedBelow > 0)
        {
            Object.Scene.RaiseWatchVersion();
        }

        // Already out of date in both, so is everything below.
        if (!marks.WorldDirty || !marks.VersionStale)
        {
            Invalidate();
        }
    }

    /// <summary>Marks this world pose and version out of date, and those below it down to any already out of date in both.</summary>
    private void Invalidate()
    {
        marks.WorldDirty = true;
        marks.VersionStale = true;
        var list = children;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.marks.WorldDirty || !c.marks.VersionStale)
            {
                c.Invalidate();
            }
        }
    }

    /// <summary>Adds <paramref name="delta"/> watched transforms to this subtree's count and its ancestors' (only theirs, with <paramref name="fromParent"/>).</summary>
    private void CountWatched(int delta, bool fromParent = false)
    {
        if (delta == 0)
        {
            return;
        }

        var t = fromParent ? (detached ? null : parent) : this;
        while (t is not null)
        {
            t.watchedBelow += delta;
            t = t.detached ? null : t.parent;
        }
    }

    private void Refresh()
    {
        if (!marks.WorldDirty)
        {
            return;
        }

        var local = MathX.LocalMatrix(localPosition, localRotation, localScale);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            localToWorld = local * parent.LocalToWorld;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
            lossyScale = parent.LossyScale * localScale;
        }

        marks.WorldDirty = false;
    }

    /// <summary>What the reads check first: the cached version, whether it and the world pose are out of date.</summary>
    private struct Marks
    {
        public int Version;
        public bool VersionStale;
        public bool WorldDirty;
    }
}
