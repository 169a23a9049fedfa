using HollowHouse.Engine.Audio;
using HollowHouse.Engine.Scenes;
using HollowHouse.Game.Level;
using HollowHouse.Game.Level.Support;
using HollowHouse.Kit;

namespace HollowHouse.Game.House;

/// <summary>
/// The sounds a level adds around its player: the ambient loop on the "Canvas" source, the player's own footsteps
/// by the floor underfoot, the catch sting when the enemy's panel shows, the clock's tick in the last ten seconds and
/// the player's heartbeat as they are hurt. The enemies' steps and the doors' creaks belong to their own objects.
/// </summary>
/// <remarks>
/// The mix, as a source's volume on its clip's own level: the ambience and the steps well under the enemy's steps
/// close by, the sting the loudest of all, 0.79 in its clip at full volume; the notes list each one's level in dBFS.
/// </remarks>
public static class HouseAudio
{
    public const float AmbientVolume = 0.55f;

    /// <summary>Wires the sounds of a level built from <paramref name="plan"/> under <paramref name="levelRoot"/>.</summary>
    public static void Wire(SoundSource ambient, FloorPlan plan, SceneObject player, SceneObject caughtPanel, SceneObject levelRoot)
    {
        ambient.Clip = HouseSounds.Ambient(plan.Ambient ?? HouseSounds.AmbientNames[0]);
        ambient.Loop = true;
        ambient.SpatialBlend = 0f;
        ambient.Volume = AmbientVolume;
        if (ambient.IsActiveAndEnabled && !ambient.IsPlaying) ambient.Play();

        var steps = player.AddComponent<SoundSource>(s =>
        {
            s.PlayOnEnable = false;
            s.SpatialBlend = 0f;
            s.Volume = 0.45f;
        });
        player.AddComponent<PlayerFootsteps>(f =>
        {
            f.voice = steps;
            f.floors = FloorsOf(plan);
            f.levelRoot = levelRoot;
            if (plan.HasStoreys)
            {
                f.stairs = FlightCellsOf(plan);
                f.plan = plan;
                f.storeyFloors = new FloorKind[plan.Storeys.Count][,];
                foreach (var s in plan.Storeys) f.storeyFloors[s.StoreyIndex] = FloorsOf(s);
            }
        });

        // Shown by whichever enemy caught the player; it plays once each time the panel comes up, through the
        // interstitial that the catch asks for.
        var sting = caughtPanel.AddComponent<SoundSource>(s =>
        {
            s.Clip = HouseSounds.CatchSting;
            s.PlayOnEnable = false;
            s.SpatialBlend = 0f;
            s.Volume = 1f;
        });
        caughtPanel.AddComponent<CatchSting>(c => c.voice = sting);

        var heart = player.AddComponent<SoundSource>(s =>
        {
            s.PlayOnEnable = false;
            s.SpatialBlend = 0f;
            s.Volume = HealthHeard.Volume;
        });
        player.AddComponent<HealthHeard>(h => h.voice = heart);

        var clock = ambient.Object.AddComponent<SoundSource>(s =>
        {
            s.PlayOnEnable = false;
            s.SpatialBlend = 0f;
            s.Volume = 0.7f;
        });
        ambient.Object.AddComponent<CountdownTick>(t => t.voice = clock);
    }

    /// <summary>Every flight's cells with the heights it climbs between.</summary>
    public static List<(int Col, int Row, float From, float To)> FlightCellsOf(FloorPlan plan)
    {
        var cells = new List<(int, int, float, float)>();
        foreach (var f in plan.AllFlights())
            foreach (var (c, r) in f.Cells()) cells.Add((c, r, f.Lower.Height, f.Lower.Height + f.Rise));
        return cells;
    }

    /// <summary>The floor of every plan cell, [col, row] with row 0 the north line.</summary>
    public static FloorKind[,] FloorsOf(FloorPlan plan)
    {
        var floors = new FloorKind[plan.Columns, plan.Rows];
        for (int r = 0; r < plan.Rows; r++)
            for (int c = 0; c < plan.Columns; c++)
                floors[c, r] = plan.FloorAt(c, r);
        return floors;
    }
}

/// <summary>The player's steps: one footstep of the floor underfoot every stride walked on the ground.</summary>
public sealed class PlayerFootsteps : Component
{
    public SoundSource? voice;
    public FloorKind[,]? floors;
    public SceneObject? levelRoot;

    /// <summary>The flights' cells, and the heights each climbs between: a step there sounds as a step on the stairs.</summary>
    public List<(int Col, int Row, float From, float To)>? stairs;

    /// <summary>In a house of storeys, each storey's floors (by <see cref="FloorPlan.StoreyIndex"/>) and the plan to tell which.</summary>
    public FloorKind[][,]? storeyFloors;
    public FloorPlan? plan;

    /// <summary>The player's eyes above the feet, near enough to tell a storey from the one above.</summary>
    public float eyeHeight = 1.67f;

    /// <summary>Metres walked between two steps.</summary>
    public float stride = 0.8f;

    /// <summary>Slower than this (m/s) the player is standing, not walking.</summary>
    public float minimumSpeed = 0.4f;

    private FirstPersonWalker? walker;
    private float walked;
    private int lastVariant = -1;

    // Seeded: the same walk gives the same steps every run.
    private readonly Random variants = new(17);

    /// <summary>Steps heard so far, by floor (wood, tile, carpet).</summary>
    public int WoodSteps { get; private set; }
    public int TileSteps { get; private set; }
    public int CarpetSteps { get; private set; }
    public int StairSteps { get; private set; }

    protected override void OnFirstEnable()
    {
        walker = GetComponent<FirstPersonWalker>() ?? Object.GetComponentInParent<FirstPersonWalker>() ?? World.FindComponent<FirstPersonWalker>();
        // The first step falls half a stride after setting off.
        walked = stride * 0.5f;
    }

    protected override void Step()
    {
        if (walker == null || voice == null) return;
        float speed = walker.HorizontalSpeed;
        if (!walker.grounded || speed < minimumSpeed)
        {
            walked = stride * 0.5f;
            return;
        }
        walked += speed * Time.DeltaTime;
        if (walked < stride) return;
        walked -= stride;
        // Never the same variant twice in a row, and a little louder or softer each time.
        int variant = variants.Next(StepSounds.Variants - 1);
        if (variant >= lastVariant && lastVariant >= 0) variant++;
        lastVariant = variant;
        if (OnStairs())
        {
            StairSteps++;
            voice.PlayOneShot(StepSounds.StairStep(variant), 0.85f + 0.15f * (float)variants.NextDouble());
            return;
        }
        var kind = FloorUnderfoot();
        switch (kind)
        {
            case FloorKind.Tile: TileSteps++; break;
            case FloorKind.Carpet: CarpetSteps++; break;
            default: WoodSteps++; break;
        }
        voice.PlayOneShot(StepSounds.Footstep(kind, variant), 0.85f + 0.15f * (float)variants.NextDouble());
    }

    /// <summary>Whether the feet are on a flight of stairs: over one of its cells, between the heights it climbs.</summary>
    public bool OnStairs()
    {
        if (stairs == null) return false;
        var local = levelRoot != null ? levelRoot.Placement.InverseTransformPoint(Placement.Position) : Placement.Position;
        int rows = floors?.GetLength(1) ?? 0;
        int col = (int)MathF.Floor(local.X), row = rows - 1 - (int)MathF.Floor(local.Z);
        float feet = local.Y - eyeHeight;
        for (int i = 0; i < stairs.Count; i++)
        {
            var s = stairs[i];
            if (s.Col == col && s.Row == row && feet >= s.From - 0.3f && feet <= s.To + 0.1f) return true;
        }
        return false;
    }

    /// <summary>The floor of the plan cell under the player, on the storey the player stands on; wood off the plan.</summary>
    public FloorKind FloorUnderfoot()
    {
        var local = levelRoot != null ? levelRoot.Placement.InverseTransformPoint(Placement.Position) : Placement.Position;
        var floors = storeyFloors != null && plan != null ? storeyFloors[plan.StoreyAt(local - new System.Numerics.Vector3(0f, eyeHeight, 0f))] : this.floors;
        if (floors == null) return FloorKind.Wood;
        int rows = floors.GetLength(1);
        int col = (int)MathF.Floor(local.X), row = rows - 1 - (int)MathF.Floor(local.Z);
        if (col < 0 || row < 0 || col >= floors.GetLength(0) || row >= rows) return FloorKind.Wood;
        return floors[col, row];
    }
}

/// <summary>
/// The catch sting, played as the caught panel comes up. It sounds on through the ad that the catch asks for (that
/// holds every other sound), unless the player has turned the sound off, which is the same pause of the listener.
/// </summary>
public sealed class CatchSting : Component
{
    public SoundSource? voice;

    /// <summary>Stings played so far.</summary>
    public int Plays { get; private set; }

    protected override void OnEnabled()
    {
        if (voice == null) return;
        voice.IgnoreListenerPause = StoredKeys.Sounds.Read(Preferences) != 0;
        voice.Play();
        Plays++;
    }
}

/// <summary>The clock ticking once a second through the last ten seconds of the level's countdown.</summary>
public sealed class CountdownTick : Component
{
    public const float Last = 10f;

    public SoundSource? voice;
    public GameManager? manager;
    private int lastSecond = int.MaxValue;

    /// <summary>Ticks played so far.</summary>
    public int Ticks { get; private set; }

    protected override void OnFirstEnable() => manager ??= World.FindComponent<GameManager>(includeHidden: true);

    protected override void Step()
    {
        float left = Remaining();
        if (left <= 0f || left > Last)
        {
            lastSecond = int.MaxValue;
            return;
        }
        int second = (int)MathF.Ceiling(left);
        if (second == lastSecond) return;
        lastSecond = second;
        Ticks++;
        voice?.PlayOneShot(HouseSounds.Tick);
    }

    /// <summary>Seconds left on the running countdown; 0 while it stands (objective, offer open, failed, done, no countdown).</summary>
    private float Remaining()
    {
        var m = manager;
        if (m == null) return 0f;
        // After the goal the countdown runs on behind the completion panel, but the clock no longer counts for the player.
        if (m.Complete != null && m.Complete.ActiveInHierarchy) return 0f;
        return m.CountdownSecondsLeft();
    }
}
