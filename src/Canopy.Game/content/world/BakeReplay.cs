using System.Numerics;
using Canopy.Engine.Navigation;

namespace Canopy.Game.Content;

/// <summary>
/// Keeps the answers the physics world gave one bake and replays them for the next bake of a
/// world with the same static fingerprint (<see cref="StaticWorldPrint"/>): the play scene is
/// rebuilt on every visit, and bodies are looked through, so the bake asks the same questions and
/// gets the same answers. Every question is still checked against the recording (other settings
/// ask other questions); the first that differs switches the rest of the bake to the live world
/// and drops the recording.
/// </summary>
public sealed class BakeReplay : IWalkableSampler
{
    private static readonly Dictionary<ulong, List<Answer>> Recordings = [];
    private static readonly Lock Gate = new();

    private readonly ulong key;
    private readonly IWalkableSampler live;
    private readonly List<Answer>? replay;
    private readonly List<Answer>? record;
    private int next;
    private bool diverged;

    private BakeReplay(ulong key, IWalkableSampler live, List<Answer>? replay)
    {
        this.key = key;
        this.live = live;
        this.replay = replay;
        record = replay is null ? [] : null;
    }

    /// <summary>True when the last bake through this sampler was answered from a recording.</summary>
    public bool Replayed => replay is not null && !diverged;

    /// <summary>A sampler for the world with fingerprint <paramref name="key"/>: replaying when a recording exists, recording otherwise.</summary>
    public static BakeReplay For(ulong key, IWalkableSampler live)
    {
        lock (Gate)
        {
            return new BakeReplay(key, live, Recordings.GetValueOrDefault(key));
        }
    }

    public bool CastDown(Vector3 from, float maxDistance, out Vector3 point, out Vector3 normal)
    {
        if (TryReplay(0, from, maxDistance, 0f, out var a))
        {
            (point, normal) = (a.Point, a.Normal);
            return a.Result;
        }

        var result = live.CastDown(from, maxDistance, out point, out normal);
        record?.Add(new Answer(0, from, maxDistance, 0f, result, point, normal));
        return result;
    }

    public bool Blocked(Vector3 at, float radius, float height)
    {
        if (TryReplay(1, at, radius, height, out var a))
        {
            return a.Result;
        }

        var result = live.Blocked(at, radius, height);
        record?.Add(new Answer(1, at, radius, height, result, default, default));
        return result;
    }

    /// <summary>Stores a complete recording, or drops a stale one, once the bake is done.</summary>
    public void Finish()
    {
        lock (Gate)
        {
            if (record is not null)
            {
                Recordings[key] = record;
            }
            else if (diverged || next != replay!.Count)
            {
                Recordings.Remove(key);
            }
        }
    }

    private bool TryReplay(byte kind, Vector3 at, float a, float b, out Answer answer)
    {
        answer = default;
        if (replay is null || diverged)
        {
            return false;
        }

        if (next < replay.Count)
        {
            var r = replay[next];
            if (r.Kind == kind && r.At == at && r.A == a && r.B == b)
            {
                next++;
                answer = r;
                return true;
            }
        }

        diverged = true;
        return false;
    }

    private readonly record struct Answer(byte Kind, Vector3 At, float A, float B, bool Result, Vector3 Point, Vector3 Normal);
}
