using System.Globalization;
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Overlay;
using Pathfire.Engine.Physics;
using Pathfire.Engine.Services;

namespace Pathfire.Game;

/// <summary>
/// The shooting half of the built-in player. Called before every frame: while the hero runs it holds the touch
/// on the screen position of the nearest barrel that the camera sees with at least <see cref="GroupInBlast"/> living
/// enemies within its blast, or else of the nearest enemy it sees, so the hero keeps firing at it, and lets go
/// when there is none; when the level ends it logs the outcome once and, unless told not to, clicks the button
/// of the screen that comes up. Its <see cref="AutoplaySkill"/> says how long a new target must be in sight before
/// the first shot and how far each shot's aim strays. It only touches the screen while the hero runs and after the
/// level's end, so it leaves the route drawing to whoever draws it. Allocates nothing per frame once a scene is known.
/// </summary>
public sealed class AutoAimer
{
    /// <summary>Where on an enemy to aim, above its feet, in metres.</summary>
    const float AimHeight = 1.3f;

    /// <summary>Spacing of the screen probes that look for the end screen's button, in pixels.</summary>
    const int ButtonProbeStep = 16;

    /// <summary>Living enemies within a barrel's blast that make it worth a shot.</summary>
    public const int GroupInBlast = 2;

    // What a shot may meet on its way: props and walls (cover), and enemies (any of which is worth hitting). A ray
    // meets a box for a tenth of what a capsule costs it, so the cover is looked for first and enemies only in front of it.
    static readonly LayerMask Cover = LayerMask.Of(Layers.Prop, Layers.Wall);
    static readonly LayerMask EnemyLayer = LayerMask.Of(Layers.Enemy);

    readonly GameHost host;
    readonly AutoplaySkill skill;
    readonly RandomSource aimRandom;
    readonly List<Barrel> barrels = [];
    readonly List<Candidate> candidates = [];
    // The living enemies' positions, read once a frame for every barrel's count and the enemies' own turn.
    readonly List<(Vector3 Position, SceneObject Object)> living = [];
    float blastRadius;
    Scene? scene;
    LevelManager? manager;
    Camera? camera;
    bool holding;
    bool outcomeLogged;
    ClickState click;
    Vector2 clickPoint;
    Vector3 lastEye;
    Quaternion lastTurn = Quaternion.Identity;
    SceneObject? sighted;
    float sightedAt;
    float reaction;
    float lastShotTimer;
    Vector2 aimError;

    enum ClickState { None, Pressed, Done }

    /// <param name="skill">How quickly and how well it aims; the expert unless given.</param>
    public AutoAimer(GameHost host, AutoplaySkill? skill = null)
    {
        this.host = host;
        this.skill = skill ?? AutoplaySkill.Expert;
        // Its own stream, seeded from the game's seed, so the aim's errors leave the game's own draws alone.
        aimRandom = new RandomSource(unchecked(host.Random.Seed * 7919 + 104729));
    }

    /// <summary>Whether it clicks the end screen's button; off, a level stays on its end screen.</summary>
    public bool PressesButtons { get; init; } = true;

    /// <summary>Shots aimed so far: frames in which the touch was held on an enemy.</summary>
    public int AimedFrames { get; private set; }

    /// <summary>Sets the touch for the coming frame.</summary>
    public void BeforeFrame()
    {
        if (!FindLevel()) return;
        var view = ComingView();
        switch (manager!.LevelStage)
        {
            case eLevelStage.playerMoves:
                Aim(view);
                break;
            case eLevelStage.finish:
                LogOutcomeOnce();
                if (PressesButtons) ClickEndScreenButton();
                else LetGo();
                break;
        }
    }

    bool FindLevel()
    {
        var active = host.Scenes.Active;
        if (active != scene)
        {
            scene = active;
            manager = host.FindComponent<LevelManager>();
            camera = manager == null ? null : host.MainCamera;
            holding = false;
            outcomeLogged = false;
            sighted = null;
            lastShotTimer = 0f;
            aimError = Vector2.Zero;
            FindBarrels(active);
            click = ClickState.None;
            if (camera != null) (lastEye, lastTurn) = (camera.Placement.Position, camera.Placement.Rotation);
        }
        return manager != null && camera != null && !manager.IsDestroyed;
    }

    void Aim(in CameraProjection view)
    {
        if (!NearestTarget(view, out var target, out var aimed))
        {
            sighted = null;
            LetGo();
            return;
        }
        float now = host.Clock.Time;
        if (aimed != sighted)
        {
            sighted = aimed;
            sightedAt = now;
            // Some targets are noticed sooner than others: anywhere from half the skill's reaction time to one and a half.
            reaction = skill.ReactionSeconds * aimRandom.Range(0.5f, 1.5f);
        }
        if (now - sightedAt < reaction)
        {
            LetGo();
            return;
        }
        // Pressed anew every frame: the window writes the mouse's state over the touch before each frame.
        host.Touch.Press(ScreenPoint(view, target + AimOffset(view, target)));
        holding = true;
        AimedFrames++;
    }

    Vector2 ScreenPoint(in CameraProjection view, Vector3 world)
    {
        var screen = view.WorldToScreenPoint(world);
        return new Vector2(Math.Clamp(screen.X, 0f, host.Display.Width - 1), Math.Clamp(screen.Y, 0f, host.Display.Height - 1));
    }

    /// <summary>How far from the target this shot strays, across the line of sight; a new error after every shot the hero fires.</summary>
    Vector3 AimOffset(in CameraProjection view, Vector3 target)
    {
        if (skill.AimErrorDegrees <= 0f) return Vector3.Zero;
        float shotTimer = Player.Instance.TimerToShoot;
        if (shotTimer != lastShotTimer || aimError == Vector2.Zero)
        {
            lastShotTimer = shotTimer;
            float spread = skill.AimErrorDegrees * MathF.PI / 180f;
            aimError = new Vector2(Gaussian() * spread, Gaussian() * spread);
        }
        float distance = Vector3.Distance(view.Position, target);
        return (view.Right * MathF.Tan(aimError.X) + view.Up * MathF.Tan(aimError.Y)) * distance;
    }

    /// <summary>A standard normal draw (Box–Muller).</summary>
    float Gaussian()
    {
        float u = 1f - aimRandom.NextFloat();
        return MathF.Sqrt(-2f * MathF.Log(u)) * MathF.Cos(2f * MathF.PI * aimRandom.NextFloat());
    }

    /// <summary>
    /// The view the hero will fire through: the hero fires after the camera's own turn of the coming frame, so the
    /// camera's motion of the last frame is carried on once. Without it, shots miss while the camera turns.
    /// </summary>
    CameraProjection ComingView()
    {
        var placement = camera!.Placement;
        var eye = placement.Position;
        var turn = placement.Rotation;
        var nextEye = eye + (eye - lastEye);
        var nextTurn = Quaternion.Normalize(turn * Quaternion.Inverse(lastTurn) * turn);
        (lastEye, lastTurn) = (eye, turn);
        return new CameraProjection(nextEye, nextTurn, camera.FieldOfView, camera.nearClip, camera.farClip, host.Display.Width, host.Display.Height);
    }

    void FindBarrels(Scene active)
    {
        barrels.Clear();
        foreach (var obj in active.Objects)
            if (obj.GetComponent<Barrel>() is { } barrel) barrels.Add(barrel);
        blastRadius = manager?.Settings.barrelExplosionRadius ?? 0f;
    }

    /// <summary>Where to aim: a barrel worth a shot first, else the nearest enemy in sight; false when there is neither.</summary>
    bool NearestTarget(in CameraProjection view, out Vector3 target, out SceneObject? aimed)
    {
        living.Clear();
        var enemies = Enemy.Enemies;
        for (int i = 0; i < enemies.Count; i++)
            if (!enemies[i].isDead) living.Add((enemies[i].Placement.Position, enemies[i].Object));
        candidates.Clear();
        for (int i = 0; i < barrels.Count; i++)
        {
            var barrel = barrels[i];
            if (!barrel.HasExploded && barrel.Object.ActiveInHierarchy && EnemiesInBlast(barrel.Placement.Position) >= GroupInBlast)
                Consider(view, barrel.Placement.Position, barrel.Object);
        }
        if (NearestThatAShotReaches(view, isProp: true, out target, out aimed)) return true;
        candidates.Clear();
        for (int i = 0; i < living.Count; i++) Consider(view, living[i].Position + new Vector3(0f, AimHeight, 0f), living[i].Object);
        return NearestThatAShotReaches(view, isProp: false, out target, out aimed);
    }

    int EnemiesInBlast(Vector3 barrel)
    {
        int count = 0;
        for (int i = 0; i < living.Count; i++)
            if (Vector3.Distance(living[i].Position, barrel) <= blastRadius) count++;
        return count;
    }

    /// <summary>Takes <paramref name="point"/> on <paramref name="thing"/> as a candidate when it is on screen.</summary>
    void Consider(in CameraProjection view, Vector3 point, SceneObject thing)
    {
        var screen = view.WorldToScreenPoint(point);
        if (screen.Z <= view.Near || screen.X < 0 || screen.Y < 0 || screen.X >= host.Display.Width || screen.Y >= host.Display.Height) return;
        float distance = (point - view.Position).Length();
        if (distance >= 1e-3f) candidates.Add(new Candidate(distance, candidates.Count, point, thing));
    }

    /// <summary>
    /// The nearest candidate that a shot gets through to, the first considered of equally near ones. Tried nearest
    /// first, so a ray is cast only for it and the nearer ones that are hidden.
    /// </summary>
    bool NearestThatAShotReaches(in CameraProjection view, bool isProp, out Vector3 target, out SceneObject? aimed)
    {
        candidates.Sort(Candidate.NearestFirst);
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (!ShotGetsThrough((c.Point - view.Position) / c.Distance, c.Distance, isProp ? c.Thing : null)) continue;
            (target, aimed) = (c.Point, c.Thing);
            return true;
        }
        (target, aimed) = (default, null);
        return false;
    }

    readonly record struct Candidate(float Distance, int Order, Vector3 Point, SceneObject Thing)
    {
        public static readonly Comparison<Candidate> NearestFirst = static (a, b) =>
            a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Order.CompareTo(b.Order);
    }

    /// <summary>
    /// Whether a bullet fired along <paramref name="direction"/> (it leaves the muzzle, a little off the eye's ray,
    /// parallel to it) reaches an enemy, or the <paramref name="prop"/> aimed at, before a wall or another prop: whether
    /// the first thing it meets within <paramref name="distance"/> + 1 m is an enemy (or nothing), or that prop.
    /// </summary>
    bool ShotGetsThrough(Vector3 direction, float distance, SceneObject? prop)
    {
        var muzzle = Player.Instance.BulletSpawnPoint.Position;
        var physics = scene!.Physics;
        if (!physics.Raycast(muzzle, direction, distance + 1f, Cover, out var cover)) return prop == null;
        if (prop != null && cover.Object != prop) return false;
        bool enemyInFront = physics.Raycast(muzzle, direction, cover.Distance, EnemyLayer, out _);
        return prop == null ? enemyInFront : !enemyInFront;
    }

    void LetGo()
    {
        if (holding) host.Touch.Release();
        holding = false;
    }

    void LogOutcomeOnce()
    {
        if (outcomeLogged) return;
        outcomeLogged = true;
        string outcome = Player.PlayerIsDead ? "lost" : "won";
        host.Log.Progress(string.Create(CultureInfo.InvariantCulture, $"level {outcome}: build index {scene!.BuildIndex} at {host.Clock.Time:0.0} s"));
    }

    void ClickEndScreenButton()
    {
        if (holding)
        {
            // A press that began elsewhere would not click the button: let go for a frame first.
            LetGo();
            return;
        }
        switch (click)
        {
            case ClickState.None:
                if (FindButton() is { } point)
                {
                    clickPoint = point;
                    host.Touch.Press(point);
                    click = ClickState.Pressed;
                }
                break;
            case ClickState.Pressed:
                // Let go over the button, wherever the window's mouse is.
                host.Touch.Move(clickPoint);
                host.Touch.Release();
                click = ClickState.Done;
                break;
        }
    }

    /// <summary>The end screens' buttons; the others (the sound switch) are left alone.</summary>
    static bool GoesOn(Button button) => button.GetComponent<NextLevelButton>() != null || button.GetComponent<RetryButton>() != null;

    Vector2? FindButton()
    {
        int width = host.Display.Width, height = host.Display.Height;
        for (int y = ButtonProbeStep / 2; y < height; y += ButtonProbeStep)
            for (int x = ButtonProbeStep / 2; x < width; x += ButtonProbeStep)
            {
                var point = new Vector2(x, y);
                if (host.Overlay.ButtonAt(point, width, height) is Button { IsActiveAndEnabled: true } button && GoesOn(button)) return point;
            }
        return null;
    }
}
