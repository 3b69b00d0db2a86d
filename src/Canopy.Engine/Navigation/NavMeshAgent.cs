using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Engine.Navigation;

/// <summary>
/// Walks its object over the scene's baked walkable surface. <see cref="SetDestination"/> plans a
/// path at once (there is no pending state); each frame the agent moves along it by scaled frame
/// time, accelerating to <see cref="Speed"/> and braking so it halts at
/// <see cref="StoppingDistance"/> from the end, keeps the object at the surface's height plus
/// <see cref="BaseOffset"/>, and turns it toward where it is going. Distances are measured in the
/// ground plan (X and Z). An agent moved by other code is put back onto the nearest walkable
/// point and carries on. Without a baked surface it does nothing.
/// </summary>
public sealed class NavMeshAgent : Component
{
    private const float ArriveEpsilon = 1e-4f;

    private NavPath path = new();
    private int corner;
    private int goalCell = -1;
    private int cell = -1;
    private int bakeVersion = -1;
    private Vector3 feet;
    private Vector3 lastWritten;
    private Vector3 plannedGoal;
    private float speedNow;
    private bool placed;
    private bool reroute;

    /// <summary>Top speed along the path, units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Gain and loss of speed, units per second squared; 0 or less means instant.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Turn rate toward the direction of travel, degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The agent stops and drops its path this far (along the path) from the end.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Height of the object's origin above the walkable surface.</summary>
    public float BaseOffset { get; set; }

    /// <summary>The agent's size, for game code; clearance from walls comes from the bake's agent radius.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Whether the agent turns its object toward its velocity.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Areas the agent may walk on (<see cref="NavAreas"/>).</summary>
    public int AreaMask { get; set; } = NavAreas.All;

    /// <summary>While true the agent keeps its path but does not move.</summary>
    public bool IsStopped
    {
        get;
        set
        {
            field = value;
            if (value)
            {
                speedNow = 0f;
                Velocity = Vector3.Zero;
            }
        }
    }

    /// <summary>The goal of the current or last path, moved onto the walkable surface.</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>Movement of the last frame, units per second.</summary>
    public Vector3 Velocity { get; private set; }

    public bool HasPath { get; private set; }

    /// <summary>Paths are planned at once, so a path is never pending.</summary>
    public bool PathPending => false;

    /// <summary>Whether the agent stands on a baked walkable surface.</summary>
    public bool IsOnNavMesh => placed && World is { IsBaked: true } w && w.Version == bakeVersion;

    /// <summary>The current path (corners from where it was planned to the destination).</summary>
    public NavPath Path => path;

    /// <summary>Distance left along the path in the ground plan; 0 without a path.</summary>
    public float RemainingDistance => HasPath ? Remaining() : 0f;

    private NavigationWorld? World => Object?.Scene?.TryGetSystem<NavigationWorld>();

    /// <summary>
    /// Plans a path to <paramref name="target"/>, moved onto the surface within the navigation's
    /// snap radius. False, leaving the agent without a path, when the agent is disabled, nothing
    /// is baked, either end is off the surface, or the target cannot be reached.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        var nav = World;
        if (!IsActiveAndEnabled || nav is not { IsBaked: true } || !EnsurePlaced(nav))
        {
            ResetPath();
            return false;
        }

        var grid = nav.Grid!;
        var goal = nav.Snap(target, AreaMask, out var goalPoint);
        if (goal < 0)
        {
            ResetPath();
            return false;
        }

        // Chasers set a destination every frame. A new goal in sight of the path's last corner
        // (or of the agent, on the last straight run) only moves the end point, as long as it has
        // not drifted far from where the path was planned for compared with the way still to go.
        var lastIndex = path.CornerCount - 1;
        if (HasPath && !reroute && lastIndex >= 1 && corner <= lastIndex
            && (corner == lastIndex || goal == goalCell || Vector3.Distance(goalPoint, plannedGoal) <= MathF.Max(2f * grid.CellSize, 0.25f * Remaining())))
        {
            bool inSight;
            if (corner == lastIndex)
            {
                inSight = grid.LineOfSight(cell, feet.X, feet.Z, goal, goalPoint.X, goalPoint.Z, AreaMask);
            }
            else
            {
                var from = path[lastIndex - 1];
                var fromCell = grid.Locate(from, 0.01f, AreaMask);
                inSight = fromCell >= 0 && grid.LineOfSight(fromCell, from.X, from.Z, goal, goalPoint.X, goalPoint.Z, AreaMask);
            }

            if (inSight)
            {
                path.SetCorner(lastIndex, goalPoint);
                goalCell = goal;
                Destination = goalPoint;
                return true;
            }
        }

        Destination = goalPoint;
        if (!nav.FindPath(cell, feet, goal, goalPoint, AreaMask, path))
        {
            ResetPath();
            return false;
        }

        goalCell = goal;
        plannedGoal = goalPoint;
        corner = 1;
        reroute = false;
        HasPath = true;
        return true;
    }

    /// <summary>Drops the path; the agent stands where it is.</summary>
    public void ResetPath()
    {
        HasPath = false;
        path.Clear();
        corner = 0;
        goalCell = -1;
        reroute = false;
        speedNow = 0f;
        Velocity = Vector3.Zero;
    }

    /// <summary>Moves the agent straight to the walkable point nearest <paramref name="position"/>, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        var nav = World;
        ResetPath();
        if (nav is not { IsBaked: true })
        {
            return false;
        }

        var c = nav.Snap(position, AreaMask, out var onSurface);
        if (c < 0)
        {
            return false;
        }

        cell = c;
        feet = onSurface;
        placed = true;
        bakeVersion = nav.Version;
        Write();
        return true;
    }

    public override void OnFrame()
    {
        var nav = World;
        if (nav is not { IsBaked: true })
        {
            Velocity = Vector3.Zero;
            return;
        }

        if (!EnsurePlaced(nav))
        {
            Velocity = Vector3.Zero;
            return;
        }

        if (reroute)
        {
            Reroute(nav);
        }

        var dt = Time.DeltaTime;
        if (!HasPath || IsStopped || dt <= 0f)
        {
            Velocity = Vector3.Zero;
            return;
        }

        Move(nav.Grid!, dt);
    }

    public override void OnDisable()
    {
        ResetPath();
        placed = false;
    }

    protected internal override Component CloneForTemplate()
    {
        var copy = (NavMeshAgent)base.CloneForTemplate();
        copy.path = new NavPath();
        copy.HasPath = false;
        copy.placed = false;
        copy.corner = 0;
        copy.goalCell = -1;
        copy.cell = -1;
        copy.speedNow = 0f;
        copy.Velocity = Vector3.Zero;
        return copy;
    }

    /// <summary>
    /// Makes sure the agent knows its cell: after a bake, on first use, or when other code moved
    /// its object, the object's foot point is moved onto the nearest walkable point.
    /// </summary>
    private bool EnsurePlaced(NavigationWorld nav)
    {
        var pos = Transform.Position;
        if (placed && bakeVersion == nav.Version && Vector3.DistanceSquared(pos, lastWritten) < 1e-10f)
        {
            return true;
        }

        if (bakeVersion != nav.Version && HasPath)
        {
            ResetPath();
        }

        var foot = pos - new Vector3(0f, BaseOffset, 0f);
        var c = nav.Snap(foot, AreaMask, out var onSurface);
        if (c < 0)
        {
            placed = false;
            return false;
        }

        cell = c;
        feet = onSurface;
        placed = true;
        bakeVersion = nav.Version;
        reroute = HasPath;
        Write();
        return true;
    }

    /// <summary>After being moved: keep the path if its next corner is still in a straight walk, else plan again.</summary>
    private void Reroute(NavigationWorld nav)
    {
        reroute = false;
        if (!HasPath || corner >= path.CornerCount)
        {
            return;
        }

        var grid = nav.Grid!;
        var next = path[corner];
        var nextCell = grid.Locate(next, 0.01f, AreaMask);
        if (nextCell >= 0 && grid.LineOfSight(cell, feet.X, feet.Z, nextCell, next.X, next.Z, AreaMask))
        {
            return;
        }

        var goalPoint = path[path.CornerCount - 1];
        if (!nav.FindPath(cell, feet, goalCell, goalPoint, AreaMask, path))
        {
            ResetPath();
            return;
        }

        plannedGoal = goalPoint;
        corner = 1;
    }

    private void Move(NavGrid grid, float dt)
    {
        var remaining = Remaining();
        var toStop = remaining - MathF.Max(0f, StoppingDistance);
        if (toStop <= ArriveEpsilon || corner >= path.CornerCount)
        {
            Arrive();
            return;
        }

        var target = MathF.Max(0f, Speed);
        if (Acceleration > 0f)
        {
            target = MathF.Min(target, MathF.Sqrt(2f * Acceleration * toStop));
            speedNow = speedNow < target ? MathF.Min(target, speedNow + (Acceleration * dt)) : target;
        }
        else
        {
            speedNow = target;
        }

        var step = MathF.Min(speedNow * dt, toStop);
        var arriving = step >= toStop - ArriveEpsilon;
        var start = feet;
        var heading = Vector3.Zero;
        var x = feet.X;
        var z = feet.Z;
        while (step > 0f && corner < path.CornerCount)
        {
            var c = path[corner];
            var dx = c.X - x;
            var dz = c.Z - z;
            var len = MathF.Sqrt((dx * dx) + (dz * dz));
            if (len > 1e-6f)
            {
                heading = new Vector3(dx / len, 0f, dz / len);
            }

            var (nx, nz) = len <= step ? (c.X, c.Z) : (x + (heading.X * step), z + (heading.Z * step));

            // Follow the cells along the run, so the height comes from the right surface even
            // where surfaces are stacked.
            var next = grid.Walk(cell, x, z, nx, nz, AreaMask);
            if (next >= 0)
            {
                cell = next;
            }

            x = nx;
            z = nz;
            if (len <= step)
            {
                step -= len;
                corner++;
            }
            else
            {
                step = 0f;
            }
        }

        feet = grid.SurfacePoint(cell, x, z);
        Velocity = (feet - start) / dt;
        Turn(heading, dt);
        Write();

        if (arriving || corner >= path.CornerCount)
        {
            Arrive();
        }
    }

    private void Turn(Vector3 heading, float dt)
    {
        if (!UpdateRotation || heading == Vector3.Zero)
        {
            return;
        }

        var want = MathX.LookRotation(heading, Vector3.UnitY);
        Transform.Rotation = MathX.RotateTowards(Transform.Rotation, want, AngularSpeed * dt);
    }

    private void Arrive()
    {
        var v = Velocity;
        ResetPath();
        Velocity = v;
    }

    private float Remaining()
    {
        if (corner >= path.CornerCount)
        {
            return 0f;
        }

        var c = path[corner];
        var sum = Horizontal(c - feet);
        for (var i = corner + 1; i < path.CornerCount; i++)
        {
            sum += Horizontal(path[i] - path[i - 1]);
        }

        return sum;
    }

    private static float Horizontal(Vector3 v) => MathF.Sqrt((v.X * v.X) + (v.Z * v.Z));

    private void Write()
    {
        Transform.Position = feet + new Vector3(0f, BaseOffset, 0f);
        lastWritten = Transform.Position;
    }
}
