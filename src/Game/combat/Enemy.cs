using Pathfire.Engine.Animation;
using Pathfire.Engine.Drawing;
using Pathfire.Engine.Physics;

namespace Pathfire.Game;

/// <summary>
/// The base of every enemy: the static live list of enabled, living enemies, health, the chase distance, the
/// per-frame choice between chasing and standing still while the hero runs, damage from hero bullets, and the
/// nearest-enemy query that the hero and the camera ask every frame.
/// </summary>
public abstract class Enemy : Component
{
    /// <summary>Every enabled enemy that is not dead, in the order enabled; created once and never replaced.</summary>
    public static readonly List<Enemy> Enemies = [];

    /// <summary>Only enemies nearer than this can be chosen by the nearest-enemy query, in metres.</summary>
    const float FarthestChoice = 200f;

    /// <summary>How far the visibility ray looks for something that hides an enemy, in metres.</summary>
    const float VisibilityReach = 50f;

    /// <summary>The push that throws each part of a dead body away from the hero.</summary>
    const float DeathImpulse = 30f;

    // Indices into Enemies of the nearest-enemy query's candidates, on the main thread.
    static int[] candidates = new int[64];

    // Scratch for the death of one enemy at a time, on the main thread.
    static readonly List<RigidBody> deathBodies = [];
    static readonly List<MeshRenderer> deathRenderers = [];

    [SceneField] protected SceneObject? ragdollObject;
    protected List<SceneObject> bullets = [];
    public bool isDead;
    protected Animator? animator;
    PoseOnlyInView? poseInView;
    protected float aggroRadius;
    protected int enemyHealth;
    protected Material deadEnemyMaterial;
    float distanceToPlayer;

    protected Collider? ownCollider;

    /// <summary>Health points left.</summary>
    public int Health => enemyHealth;

    /// <summary>What the enemy does while the hero is within its chase distance.</summary>
    protected abstract void ChasePlayer();

    /// <summary>What it does otherwise.</summary>
    protected abstract void StayStill();

    /// <summary>Turns the enemy into a dead body and takes it off <see cref="Enemies"/>; later calls do nothing.</summary>
    public abstract void SetEnemyDead();

    protected override void OnEnable() => Enemies.Add(this);

    protected override void OnDisable() => Enemies.Remove(this);

    protected override void OnCreate()
    {
        animator = GetComponent<Animator>();
        poseInView = GetComponent<PoseOnlyInView>();
        ownCollider = GetComponent<Collider>();
        bullets = [];
    }

    protected override void OnStart()
    {
        var settings = LevelManager.Instance.Settings;
        aggroRadius = settings.StartChasingDistance;
        enemyHealth = settings.enemyHealth;
        // Room for every bullet it can take before it dies, so that its hits allocate nothing.
        bullets.Capacity = Math.Max(bullets.Capacity, enemyHealth + 1);
        deadEnemyMaterial = LevelManager.Instance.EnemyMaterials.DeadEnemyMaterial;
        MakeRagdollReady();
        StayStill();
    }

    /// <summary>
    /// Switches the ragdoll on and off once, so that its bodies, shapes and joints are made now, with the level, and
    /// death only switches them on again.
    /// </summary>
    void MakeRagdollReady()
    {
        if (ragdollObject == null || ragdollObject.ActiveSelf) return;
        ragdollObject.SetActive(true);
        ragdollObject.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (LevelManager.Instance.LevelStage != eLevelStage.playerMoves || isDead) return;
        distanceToPlayer = Vector3.Distance(Placement.Position, Player.PlayerPosition());
        if (distanceToPlayer < aggroRadius) ChasePlayer();
        else StayStill();
    }

    protected override bool CaresAboutContactWith(SceneObject other) => other.Tag == Bullet.HeroTag || other.Tag == Player.HeroTag;

    protected override void OnContact(in Contact contact)
    {
        var other = contact.Other;
        if (other.Tag == Bullet.HeroTag)
        {
            // A pooled bullet object takes health from one enemy only once in that enemy's life.
            if (isDead || bullets.Contains(other)) return;
            enemyHealth--;
            if (enemyHealth <= 0)
            {
                LevelManager.Instance.RecordKill();
                SetEnemyDead();
            }
            bullets.Add(other);
        }
        else if (other.Tag == Player.HeroTag)
        {
            SetEnemyDead();
        }
    }

    /// <summary>Sets <see cref="isDead"/> and takes the enemy off <see cref="Enemies"/>; false, changing nothing, when it was dead already.</summary>
    protected bool MarkDead()
    {
        if (isDead) return false;
        isDead = true;
        Enemies.Remove(this);
        return true;
    }

    /// <summary>Throws, naming what is missing, unless the enemy has what <see cref="FallAsRagdoll"/> changes.</summary>
    protected void RequireDeathParts()
    {
        string? missing = animator == null ? "an Animator on its own object"
            : ownCollider == null ? "a collider on its own object"
            : Placement.ChildCount == 0 ? "its living model as its first child"
            : ragdollObject == null ? "its ragdollObject"
            : null;
        if (missing != null) throw new InvalidOperationException($"the enemy '{Object.Name}' needs {missing}");
    }

    /// <summary>
    /// Turns the living enemy into a dead body: animation (and its hold out of view) and collider off, the root on <see cref="DeadLayer"/>,
    /// the living model hidden, the ragdoll on and every active body thrown away from the hero with the same
    /// impulse, every active renderer in the dead-body material.
    /// </summary>
    protected void FallAsRagdoll()
    {
        animator!.Enabled = false;
        // The living model is hidden from now on: no pose of it is seen again, and the view test would run for nothing.
        if (poseInView != null) poseInView.Enabled = false;
        Object.Layer = Layers.DeadEnemy;
        ownCollider!.Enabled = false;
        Object.GetChild(0).SetActive(false);
        ragdollObject!.SetActive(true);

        var away = Placement.Position - Player.PlayerPosition();
        float length = away.Length();
        var impulse = length > 1e-5f ? away / length * DeathImpulse : Vector3.Zero;
        deathBodies.Clear();
        Object.GetComponentsInChildren(deathBodies);
        foreach (var body in deathBodies) body.ApplyImpulse(impulse);
        deathBodies.Clear();

        deathRenderers.Clear();
        Object.GetComponentsInChildren(deathRenderers);
        foreach (var renderer in deathRenderers) renderer.Material = deadEnemyMaterial;
        deathRenderers.Clear();
    }

    /// <summary>
    /// The placement of the nearest living enemy that the hero can see within 200 m, ties to the later one in the
    /// scan; when none qualifies, the first entry; with no enemies left, the hero's own placement (and the hero
    /// speeds up). Reverses <see cref="Enemies"/> in place on every call. The candidates are tried nearest first, so a
    /// ray is cast only for the answer and the hidden enemies nearer than it; no allocation once the scratch has grown.
    /// </summary>
    public static Placement GetClosetToPlayerEnemyTransform()
    {
        var player = Player.Instance;
        if (Enemies.Count == 0)
        {
            player.SetHighSpeedWhenThereIsNoEnemiesMore();
            return player.Placement;
        }
        Enemies.Reverse();
        var heroPosition = player.Placement.Position;
        var mask = LevelManager.Instance.maskOfObstaclesAndEnemies;

        // The nearest is nearly always in sight: one pass finds it, and the others are listed only when it is hidden.
        int nearest = -1;
        for (int i = 0; i < Enemies.Count; i++)
            if (IsCandidate(Enemies[i]) && (nearest < 0 || Enemies[i].distanceToPlayer <= Enemies[nearest].distanceToPlayer)) nearest = i;
        if (nearest < 0) return Enemies[0].Placement;
        if (Enemies[nearest].CanSee(heroPosition, mask)) return Enemies[nearest].Placement;

        if (candidates.Length < Enemies.Count) candidates = new int[Math.Max(Enemies.Count, 2 * candidates.Length)];
        int count = 0;
        for (int i = 0; i < Enemies.Count; i++)
            if (i != nearest && IsCandidate(Enemies[i])) candidates[count++] = i;
        while (count > 0)
        {
            int best = 0;
            for (int k = 1; k < count; k++)
            {
                float d = Enemies[candidates[k]].distanceToPlayer, bestD = Enemies[candidates[best]].distanceToPlayer;
                if (d < bestD || (d == bestD && candidates[k] > candidates[best])) best = k;
            }
            var e = Enemies[candidates[best]];
            if (e.CanSee(heroPosition, mask)) return e.Placement;
            candidates[best] = candidates[--count];
        }
        return Enemies[0].Placement;
    }

    static bool IsCandidate(Enemy e) => !e.isDead && e.distanceToPlayer <= FarthestChoice;

    /// <summary>Whether nothing on <paramref name="mask"/> but its own collider lies within reach on the ray from a metre above it towards the hero.</summary>
    bool CanSee(Vector3 heroPosition, LayerMask mask)
    {
        var position = Placement.Position;
        var toHero = heroPosition - position;
        float length = toHero.Length();
        return !(length > 1e-5f) || !Scene.Physics.Raycast(position + Vector3.UnitY, toHero / length, VisibilityReach, mask, out _, ownCollider);
    }
}
