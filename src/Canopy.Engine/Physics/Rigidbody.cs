using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics.Internal;

namespace Canopy.Engine.Physics;

/// <summary>
/// Makes its object a simulated body: the colliders on the object and below it (down to the next
/// body) move as one. The physics world copies the object's pose into the body when code moves it
/// and copies a dynamic body's pose back after each step.
/// <para>
/// A dynamic body moved by code is placed where the code put it and keeps its velocity. A
/// kinematic body (<see cref="IsKinematic"/>) goes wherever its transform goes, driven at the speed
/// that gets it there in one step (so it pushes dynamic bodies out of its way, and moves farther
/// than <see cref="PhysicsWorld.TeleportDistance"/> are jumps); gravity and forces do not act on it
/// and its velocity cannot be set. Disabling the component, or deactivating or destroying its
/// object, takes the body and its colliders out of the world until it is enabled again.
/// </para>
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private bool useGravity = true;
    private bool isKinematic;
    private RigidbodyConstraints constraints;
    private float drag;
    private float angularDrag = 0.05f;
    private float friction = 0.5f;
    private float bounciness;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private int passThroughLayers;

    /// <summary>Mass in kilograms (positive). The colliders' shapes only spread it into inertia.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be a positive number.");
            }

            mass = value;
            if (Slot is { } slot)
            {
                slot.MassDirty = true;
                World!.RecomputeMass(slot);
            }
        }
    }

    /// <summary>
    /// Layers (a mask) whose colliders this body passes through: no contact is made with them, so
    /// a body can drop through scenery it was resting on (a change wakes it). Queries are not affected.
    /// </summary>
    public int PassThroughLayers
    {
        get => passThroughLayers;
        set
        {
            passThroughLayers = value;

            // Saved contact points would hold the body where it rests until they break.
            Slot?.Body.ClearContactCache();
            WakeUp();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            World?.ApplySettings(this);
        }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
            {
                return;
            }

            isKinematic = value;
            World?.ApplySettings(this);
        }
    }

    /// <summary>World axes along which the body may not move or about which it may not turn.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            World?.ApplySettings(this);
        }
    }

    /// <summary>Linear drag: each second the velocity is divided by about (1 + drag). 0 means none.</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = Math.Max(0f, value);
            World?.ApplySettings(this);
        }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = Math.Max(0f, value);
            World?.ApplySettings(this);
        }
    }

    /// <summary>Surface friction coefficient of the body's colliders.</summary>
    public float Friction
    {
        get => friction;
        set
        {
            friction = Math.Max(0f, value);
            World?.ApplySettings(this);
        }
    }

    /// <summary>Restitution 0..1 of the body's colliders (0 does not bounce).</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            bounciness = Math.Clamp(value, 0f, 1f);
            World?.ApplySettings(this);
        }
    }

    /// <summary>
    /// Linear velocity in world units per second. Frozen axes read and stay 0. Setting it on a
    /// kinematic body does nothing (its motion comes from its transform).
    /// </summary>
    public Vector3 Velocity
    {
        get => Slot is { } slot ? slot.Body.Velocity.ToV() : velocity;
        set
        {
            if (!IsFinite(value))
            {
                return;
            }

            velocity = value;
            if (Slot is { } slot && !isKinematic)
            {
                slot.Body.Velocity = value.ToJ();
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Slot is { } slot ? slot.Body.AngularVelocity.ToV() : angularVelocity;
        set
        {
            if (!IsFinite(value))
            {
                return;
            }

            angularVelocity = value;
            if (Slot is { } slot && !isKinematic)
            {
                slot.Body.AngularVelocity = value.ToJ();
            }
        }
    }

    /// <summary>The body's position in the simulation (its object's position after each step).</summary>
    public Vector3 Position => Slot is { } slot ? slot.Body.Position.ToV() : Transform.Position;

    public Quaternion Rotation => Slot is { } slot ? slot.Body.Orientation.ToQ() : Transform.Rotation;

    /// <summary>Whether the body takes part in the world now.</summary>
    public bool IsInWorld => Slot is not null;

    /// <summary>A body at rest for a while sleeps until something touches or moves it.</summary>
    public bool IsSleeping => Slot is { } slot && !slot.Body.IsActive;

    internal BodySlot? Slot { get; set; }

    internal PhysicsWorld? World { get; set; }

    /// <summary>Set while the component is being destroyed, so its colliders stop attaching to it.</summary>
    internal bool Destroying { get; private set; }

    internal Vector3 PendingForce { get; set; }

    internal Vector3 PendingAcceleration { get; set; }

    internal Vector3 PendingVelocityChange { get; set; }

    internal bool HasPending { get; set; }

    internal Vector3 StoredVelocity => velocity;

    internal Vector3 StoredAngularVelocity => angularVelocity;

    /// <summary>
    /// Adds to the body's motion in the next physics step. <see cref="ForceMode.Force"/> and
    /// <see cref="ForceMode.Acceleration"/> act over that one step, so a continuous force is added
    /// every step; the other modes change the velocity at once when the step begins. Ignored on a
    /// kinematic body and for non-finite vectors.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(force))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                break;
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                PendingVelocityChange += force / mass;
                break;
            default:
                PendingVelocityChange += force;
                break;
        }

        HasPending = true;
    }

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => Slot?.Body.SetActivationState(true);

    public override void OnEnable() => Scene.Physics().AddBody(this);

    public override void OnDisable() => World?.RemoveBody(this);

    public override void OnDestroy()
    {
        Destroying = true;
        World?.RehomeColliders(this);
    }

    internal void ClearPending()
    {
        PendingForce = default;
        PendingAcceleration = default;
        PendingVelocityChange = default;
        HasPending = false;
    }

    internal void RememberMotion(Vector3 linear, Vector3 angular)
    {
        velocity = linear;
        angularVelocity = angular;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
