using System.Numerics;

namespace Engine;

/// <summary>
/// Walks its object over flat ground straight to a destination at <see cref="speed"/>, turning to
/// face where it goes and keeping a little apart from other agents. It stops within
/// <see cref="stoppingDistance"/>; its path stays set until <see cref="ResetPath"/> or until it is disabled.
/// </summary>
public sealed class NavMeshAgent : Component
{
    public float speed = 3.5f;
    public float stoppingDistance;

    /// <summary>Degrees per second the agent turns towards its heading.</summary>
    public float angularSpeed = 720f;

    /// <summary>How close other agents may come before the two ease apart.</summary>
    public float radius = 0.5f;

    public bool updateRotation = true;

    /// <summary>A stopped agent keeps its path but does not move.</summary>
    public bool isStopped;

    public Vector3 destination { get; private set; }

    public bool hasPath { get; private set; }

    /// <summary>Ground distance to the destination; 0 without a path.</summary>
    public float remainingDistance => hasPath ? Flat(destination - transform.position).Length() : 0f;

    public Vector3 velocity { get; internal set; }

    /// <summary>Sets the goal; false, with an error logged, when the agent is disabled or inactive.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!isActiveAndEnabled)
        {
            Debug.LogError("\"SetDestination\" can only be called on an active agent.", this);
            return false;
        }

        destination = target;
        hasPath = true;
        return true;
    }

    public void ResetPath()
    {
        hasPath = false;
        velocity = Vector3.Zero;
    }

    /// <summary>Moves the agent at once, dropping its path.</summary>
    public void Warp(Vector3 position)
    {
        transform.position = position;
        ResetPath();
    }

    protected override void OnEnable() => EngineHost.Require().GetSystem<Navigation>().Agents.Add(this);

    protected override void OnDisable()
    {
        ResetPath();
        EngineHost.Current?.FindSystem<Navigation>()?.Agents.Remove(this);
    }

    internal static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}

/// <summary>The walkable area of a board or map. The ground is flat, so building it has nothing to do.</summary>
public sealed class NavMeshSurface : Component
{
    public void BuildNavMesh()
    {
    }
}

/// <summary>Moves the enabled agents each frame after the components' Update.</summary>
public sealed class Navigation : EngineSystem
{
    internal List<NavMeshAgent> Agents { get; } = new();

    public override void Update()
    {
        var dt = Time.deltaTime;
        if (dt <= 0f)
            return;
        for (var i = 0; i < Agents.Count; i++)
            Steer(Agents[i], dt);
        Separate(dt);
    }

    static void Steer(NavMeshAgent agent, float dt)
    {
        agent.velocity = Vector3.Zero;
        if (!agent.hasPath || agent.isStopped)
            return;
        var t = agent.transform;
        var to = NavMeshAgent.Flat(agent.destination - t.position);
        var distance = to.Length();
        if (distance <= agent.stoppingDistance || distance < 1e-4f)
            return;
        var dir = to / distance;
        var step = MathF.Min(agent.speed * dt, distance - agent.stoppingDistance);
        t.position += dir * step;
        agent.velocity = dir * (step / dt);
        if (!agent.updateRotation)
            return;
        var goal = Rotation.LookRotation(dir, Vector3.UnitY);
        var angle = Rotation.Angle(t.rotation, goal);
        var turn = agent.angularSpeed * dt;
        t.rotation = angle <= turn ? goal : Quaternion.Slerp(t.rotation, goal, turn / angle);
    }

    /// <summary>Agents closer than their radii drift apart, at most one walking step per frame.</summary>
    void Separate(float dt)
    {
        for (var i = 0; i < Agents.Count; i++)
        {
            var a = Agents[i];
            for (var j = i + 1; j < Agents.Count; j++)
            {
                var b = Agents[j];
                var gap = NavMeshAgent.Flat(b.transform.position - a.transform.position);
                var reach = a.radius + b.radius;
                var d = gap.Length();
                if (d >= reach || d < 1e-5f)
                    continue;
                var push = gap / d * MathF.Min((reach - d) / 2f, MathF.Max(a.speed, b.speed) * dt);
                a.transform.position -= push;
                b.transform.position += push;
            }
        }
    }
}
