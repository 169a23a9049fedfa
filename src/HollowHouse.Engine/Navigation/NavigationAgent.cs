using System.Numerics;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Engine.Navigation;

/// <summary>
/// Walks its object over the navigation mesh to a destination: it plans a path, speeds up and brakes with its
/// acceleration, turns to face where it goes, and stops within <see cref="StoppingDistance"/> of the end. It never
/// leaves the mesh; a destination off the mesh or out of reach takes it to the nearest reachable point.
/// </summary>
/// <remarks>
/// The destination may be set in every frame. A destination that moved within the same cell, or less than
/// <see cref="RepathDistance"/> and still in straight sight of the path's last corner, only moves the path's end;
/// a full search runs when it moved further or out of sight. Agents move in their per-frame step, by scaled time.
/// Where the scene has storeys (<see cref="NavigationWorld.Layers"/>) it walks the mesh of the storey it is on and
/// goes up and down the links between them straight, at its top speed; a destination that moves while it is on a
/// link is searched for once it is off.
/// </remarks>
public sealed class NavigationAgent : Component
{
    private readonly List<Vector3> corners = new(32);
    private readonly List<int> cornerLayers = new(32);
    private NavigationLayers? layersWalked;
    private int layer;
    private bool searchAfterLink;
    private Vector3 destination;
    private Vector3 searchedDestination;
    private int nextCorner;
    private bool hasPath;
    private bool reportedNoMesh;

    /// <summary>Top speed, units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>How fast it gains and loses speed, units per second squared.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Turning speed, degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>It stops this far from the destination.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Height of the object's placement above the mesh plane.</summary>
    public float BaseOffset { get; set; }

    /// <summary>Whether it turns its object to face its motion.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>How far a destination may wander before a new search is run (when the path's end cannot simply follow it).</summary>
    public float RepathDistance { get; set; } = 1f;

    /// <summary>Held where it stands while true; the path is kept.</summary>
    public bool IsStopped { get; set; }

    /// <summary>A mesh of its own; the scene's (<see cref="NavigationWorld.Mesh"/>) when null.</summary>
    public NavigationMesh? Mesh { get; set; }

    /// <summary>Where it was sent; setting it plans the path.</summary>
    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    public bool HasPath => hasPath;

    public PathStatus PathStatus { get; private set; } = PathStatus.Invalid;

    public Vector3 Velocity { get; private set; }

    /// <summary>Distance left along the path; 0 without a path.</summary>
    public float RemainingDistance { get; private set; }

    /// <summary>Whether it has come to rest within the stopping distance of its path's end.</summary>
    public bool HasArrived { get; private set; }

    /// <summary>The path's corners, from where it was planned to its end.</summary>
    public IReadOnlyList<Vector3> Corners => corners;

    /// <summary>Full searches this agent asked for.</summary>
    public int SearchCount { get; private set; }

    private NavigationMesh? ActiveMesh => Mesh ?? (ActiveLayers is { } l ? l.Layers[LayerIn(l)] : World.FindSystem<NavigationWorld>()?.Mesh);

    /// <summary>The scene's storeys, unless the agent has a mesh of its own.</summary>
    private NavigationLayers? ActiveLayers => Mesh == null ? World.FindSystem<NavigationWorld>()?.Layers : null;

    /// <summary>The storey it walks on: found from where it stands when the storeys are new to it.</summary>
    private int LayerIn(NavigationLayers layers)
    {
        if (!ReferenceEquals(layers, layersWalked) || layer >= layers.Layers.Count)
        {
            layersWalked = layers;
            layer = layers.LayerAt(Placement.Position - new Vector3(0f, BaseOffset, 0f));
        }
        return layer;
    }

    /// <summary>The index of the storey it is on (0 without storeys).</summary>
    public int Layer => ActiveLayers is { } l ? LayerIn(l) : 0;

    /// <summary>Whether it is on its way up or down a link between storeys.</summary>
    public bool IsOnLink => hasPath && nextCorner >= 1 && nextCorner < corners.Count && cornerLayers.Count == corners.Count &&
        (cornerLayers[nextCorner] == NavigationLayers.OnLink || cornerLayers[nextCorner - 1] == NavigationLayers.OnLink);

    /// <summary>Sends the agent to a point; false when there is no mesh or nothing walkable.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            Log.Error($"NavigationAgent on '{Object.Name}': destination {target} is not a point; ignored.");
            return false;
        }
        destination = target;
        var mesh = ActiveMesh;
        if (mesh == null)
        {
            if (!reportedNoMesh) Log.Error($"NavigationAgent on '{Object.Name}' has no navigation mesh to walk on.");
            reportedNoMesh = true;
            return false;
        }
        var layers = ActiveLayers;
        if (layers != null)
        {
            if (IsOnLink) { searchAfterLink = true; return true; }
            if (hasPath && TryFollowEndAcross(layers, mesh, target)) return true;
            PlanAcross(layers, target);
            return hasPath;
        }
        if (hasPath && TryFollowEnd(mesh, target)) return true;
        Plan(mesh, target);
        return hasPath;
    }

    private bool TryFollowEndAcross(NavigationLayers layers, NavigationMesh mesh, Vector3 target)
    {
        int goalLayer = layers.LayerAt(target);
        bool oneLayer = true;
        for (int i = 0; i < cornerLayers.Count; i++)
            if (cornerLayers[i] != layer) { oneLayer = false; break; }
        if (oneLayer && goalLayer == layer) return TryFollowEnd(mesh, target);
        // Across storeys the path's end only stays while the destination keeps near where it was searched for.
        return cornerLayers.Count > 0 && goalLayer == cornerLayers[^1] &&
            Vector3.DistanceSquared(layers.Layers[goalLayer].OnPlane(target), searchedDestination) < RepathDistance * RepathDistance;
    }

    private void PlanAcross(NavigationLayers layers, Vector3 target)
    {
        var here = Placement.Position - new Vector3(0f, BaseOffset, 0f);
        layer = LayerIn(layers);
        PathStatus = layers.FindPath(here, target, corners, cornerLayers);
        SearchCount++;
        searchedDestination = layers.Layers[layers.LayerAt(target)].OnPlane(target);
        searchAfterLink = false;
        hasPath = PathStatus != PathStatus.Invalid && corners.Count >= 2;
        nextCorner = 1;
        HasArrived = false;
        if (hasPath) UpdateRemaining(layers.Layers[layer].OnPlane(here));
        else RemainingDistance = 0f;
    }

    private bool TryFollowEnd(NavigationMesh mesh, Vector3 target)
    {
        var flat = mesh.OnPlane(target);
        int last = corners.Count - 1;
        if (last < 1) return false;
        if (PathStatus == PathStatus.Partial)
        {
            // Still out of reach nearby: the nearest reachable point has not moved far enough to look again.
            if (mesh.IsWalkable(flat) && mesh.AreConnected(corners[0], flat)) return false;
            return Vector3.DistanceSquared(flat, searchedDestination) < RepathDistance * RepathDistance;
        }
        if (!mesh.IsWalkable(flat) || Vector3.DistanceSquared(flat, searchedDestination) > RepathDistance * RepathDistance) return false;
        var (ex, ez) = mesh.CellOf(corners[last]);
        var (tx, tz) = mesh.CellOf(flat);
        int from = Math.Max(last - 1, nextCorner - 1);
        if (from < 0) from = 0;
        if ((ex == tx && ez == tz) || mesh.HasLineOfSight(corners[from], flat))
        {
            corners[last] = flat;
        }
        else if (mesh.HasLineOfSight(corners[last], flat))
        {
            corners.Add(flat);
        }
        else return false;
        HasArrived = false;
        UpdateRemaining(mesh.OnPlane(Placement.Position));
        return true;
    }

    private void Plan(NavigationMesh mesh, Vector3 target)
    {
        var here = Placement.Position;
        PathStatus = mesh.FindPath(here, target, corners);
        cornerLayers.Clear();
        SearchCount++;
        searchedDestination = mesh.OnPlane(target);
        hasPath = PathStatus != PathStatus.Invalid && corners.Count >= 2;
        nextCorner = 1;
        HasArrived = false;
        if (hasPath) UpdateRemaining(mesh.OnPlane(here));
        else RemainingDistance = 0f;
    }

    private void UpdateRemaining(Vector3 position)
    {
        if (!hasPath || nextCorner >= corners.Count) { RemainingDistance = 0f; return; }
        float d = Vector3.Distance(position, corners[nextCorner]);
        for (int i = nextCorner; i + 1 < corners.Count; i++) d += Vector3.Distance(corners[i], corners[i + 1]);
        RemainingDistance = d;
    }

    protected override void Step()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var layers = ActiveLayers;
        if (layers != null && IsOnLink)
        {
            // Held on the stairs it stands where it is: the storeys' meshes have no floor there.
            if (IsStopped) Velocity = Vector3.Zero;
            else StepOnLink(layers, dt);
            return;
        }
        var mesh = ActiveMesh;
        if (mesh == null) return;
        var placement = Placement;
        var pos = mesh.OnPlane(placement.Position);
        if (!mesh.IsWalkable(pos))
        {
            // Placed off the mesh (or the mesh changed under it): step onto the nearest walkable point first.
            if (!mesh.NearestWalkable(pos, out pos)) return;
            placement.Position = new Vector3(pos.X, mesh.Origin.Y + BaseOffset, pos.Z);
        }

        Vector3 desired = Vector3.Zero;
        if (hasPath && !IsStopped)
        {
            // Corners passed (or reached within this frame's travel) are left behind.
            float reach = MathF.Max(Speed * dt, mesh.CellSize * 0.1f);
            while (nextCorner < corners.Count - 1 && Vector3.DistanceSquared(pos, corners[nextCorner]) <= reach * reach) nextCorner++;
            UpdateRemaining(pos);
            float left = RemainingDistance - MathF.Max(StoppingDistance, 0f);
            if (left <= 1e-3f)
            {
                HasArrived = true;
                Velocity = Vector3.Zero;
            }
            else
            {
                HasArrived = false;
                var toCorner = corners[nextCorner] - pos;
                float dist = toCorner.Length();
                if (dist > 1e-6f)
                {
                    // Brake to stand at the stopping distance: v² = 2·a·d.
                    float speed = MathF.Min(MathF.Max(Speed, 0f), MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * left));
                    desired = toCorner / dist * speed;
                }
            }
        }

        if (!HasArrived || !hasPath)
        {
            var v = Velocity;
            var change = desired - v;
            float maxChange = MathF.Max(Acceleration, 0f) * dt;
            float len = change.Length();
            if (len > maxChange && len > 0f) change *= maxChange / len;
            v += change;
            Velocity = v;
        }

        var stepVec = Velocity * dt;
        if (hasPath && nextCorner == corners.Count - 1)
        {
            // Never overshoot the stopping point on the last leg.
            float left = MathF.Max(RemainingDistance - MathF.Max(StoppingDistance, 0f), 0f);
            float len = stepVec.Length();
            if (len > left && len > 0f) stepVec *= left / len;
        }
        if (stepVec.LengthSquared() > 0f)
        {
            var next = StayOnMesh(mesh, pos, pos + stepVec);
            if (next != pos + stepVec) Velocity = dt > 0f ? (next - pos) / dt : Vector3.Zero;
            placement.Position = new Vector3(next.X, mesh.Origin.Y + BaseOffset, next.Z);
            if (UpdateRotation) Turn(next - pos, dt);
            if (hasPath) UpdateRemaining(next);
        }
    }

    /// <summary>Up or down a link: straight to its next corner at top speed, onto the storey at its end.</summary>
    private void StepOnLink(NavigationLayers layers, float dt)
    {
        var placement = Placement;
        var lift = new Vector3(0f, BaseOffset, 0f);
        var pos = placement.Position - lift;
        var toCorner = corners[nextCorner] - pos;
        float dist = toCorner.Length();
        float travel = MathF.Max(Speed, 0f) * dt;
        Vector3 next;
        if (travel >= dist)
        {
            next = corners[nextCorner];
            if (cornerLayers[nextCorner] != NavigationLayers.OnLink) layer = cornerLayers[nextCorner];
            if (nextCorner < corners.Count - 1) nextCorner++;
        }
        else next = pos + toCorner * (travel / dist);
        Velocity = dist > 1e-6f ? toCorner / dist * MathF.Max(Speed, 0f) : Vector3.Zero;
        placement.Position = next + lift;
        if (UpdateRotation) Turn(next - pos, dt);
        UpdateRemaining(next);
        if (searchAfterLink && !IsOnLink) PlanAcross(layers, destination);
    }

    /// <summary>The point it may move to: along the wanted step, else along one axis of it, else nowhere.</summary>
    private static Vector3 StayOnMesh(NavigationMesh mesh, Vector3 from, Vector3 to)
    {
        if (mesh.HasLineOfSight(from, to)) return to;
        var alongX = new Vector3(to.X, from.Y, from.Z);
        if (mesh.HasLineOfSight(from, alongX)) return alongX;
        var alongZ = new Vector3(from.X, from.Y, to.Z);
        if (mesh.HasLineOfSight(from, alongZ)) return alongZ;
        return from;
    }

    private void Turn(Vector3 motion, float dt)
    {
        if (motion.X * motion.X + motion.Z * motion.Z < 1e-10f) return;
        var placement = Placement;
        float targetYaw = MathF.Atan2(motion.X, motion.Z) * (180f / MathF.PI);
        float yaw = placement.EulerAngles.Y;
        float delta = ((targetYaw - yaw) % 360f + 540f) % 360f - 180f;
        float maxTurn = MathF.Max(AngularSpeed, 0f) * dt;
        yaw += Math.Clamp(delta, -maxTurn, maxTurn);
        placement.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f));
    }
}
