using System.Numerics;
using Pathfire.Engine.Content;
using Pathfire.Engine.Physics;
using Pathfire.Engine.Scenes;
using Pathfire.Testing;

namespace Pathfire.Game.Tests.Combat;

/// <summary>
/// An enemy that dies the way the real ones do as far as a blast can see: its own collider goes off, the living
/// model (child 0) hides and the ragdoll comes on with its parts still kinematic. It counts every call of
/// <see cref="SetEnemyDead"/>, repeated ones included.
/// </summary>
public sealed class RagdollTestEnemy : Enemy
{
    public SceneObject ragdoll = null!;
    public int deathCalls;

    protected override void ChasePlayer() { }
    protected override void StayStill() { }

    public override void SetEnemyDead()
    {
        deathCalls++;
        if (isDead) return;
        isDead = true;
        Enemies.Remove(this);
        Object.Layer = 2;
        GetComponent<Collider>()!.Enabled = false;
        Object.GetChild(0).SetActive(false);
        ragdoll.SetActive(true);
    }
}

/// <summary>
/// A level scene around one barrel at the origin (tuning: radius 6, force 2000, upward modifier 1) with enemies,
/// loose crates and an inactive object that touches the barrel when switched on. Nothing falls: the bodies have
/// no gravity, so every change of velocity is the blast's.
/// </summary>
static class BarrelScene
{
    public const float Radius = 6f, Force = 2000f, Upwards = 1f;

    public static TypeRegistry Types() => GameTestKit.Types().Register(typeof(RagdollTestEnemy));

    public static TempContent Content(params string[] objects) => new TempContent()
        .With("Settings/Test.json", GameTestKit.Settings)
        .With("Prefabs/Explosion.json", """
            { "name": "Explosion", "components": [ { "type": "ParticleEffect", "settings": { "PlayOnActivation": false, "Bursts": [ { "Time": 0, "Count": 5 } ] } } ] }
            """)
        .WithScenes("{ \"objects\": [" + string.Join(",\n", [Manager, Barrel, .. objects]) + "] }");

    public static TestGame Start(TempContent content)
    {
        var game = new TestGame(content.Root, Types());
        game.Host.BootInto(0);
        game.Runner.Step();
        return game;
    }

    const string Manager = """{ "name": "Manager", "components": [ { "type": "LevelManager", "Settings": "Settings/Test" }, { "type": "EnemyMaterials" } ] }""";

    const string Barrel = """
        { "name": "Barrel", "layer": 17, "components": [
            { "type": "CapsuleCollider", "radius": 0.4, "height": 1.2 }, { "type": "MeshRenderer", "shape": "Cylinder" },
            { "type": "ShadowCaster", "ground": [8] }, { "type": "Barrel" } ],
          "children": [ { "name": "Bands", "components": [ { "type": "MeshRenderer", "shape": "Cylinder" } ] } ] }
        """;

    /// <summary>An enemy standing at (x, 0, z) with a capsule on its own object (and a second collider if asked).</summary>
    public static string Enemy(string name, float x, float z, bool secondCollider = false) => $$"""
        { "name": "{{name}}", "tag": "Enemy", "layer": 14, "position": [{{x}}, 0, {{z}}], "components": [
            { "type": "CapsuleCollider", "radius": 0.4, "height": 1.8 },
            {{(secondCollider ? """{ "type": "BoxCollider", "center": [0, 0.6, 0], "size": [0.6, 0.4, 0.6] },""" : "")}}
            { "type": "RagdollTestEnemy", "ragdoll": "./Ragdoll" } ],
          "children": [
            { "name": "Model", "components": [ { "type": "MeshRenderer", "shape": "Capsule" } ] },
            { "name": "Ragdoll", "active": false, "children": [
                { "name": "Hips", "layer": 16, "components": [
                    { "type": "RigidBody", "mass": 2, "isKinematic": true, "useGravity": false }, { "type": "BoxCollider", "size": [0.4, 0.4, 0.4] } ] },
                { "name": "Head", "layer": 16, "position": [0, 0.8, 0], "components": [
                    { "type": "RigidBody", "mass": 1, "isKinematic": true, "useGravity": false }, { "type": "SphereCollider", "radius": 0.2 } ] } ] } ] }
        """;

    public static string Crate(string name, float x, float z) => $$"""
        { "name": "{{name}}", "layer": 17, "position": [{{x}}, 0, {{z}}], "components": [
            { "type": "RigidBody", "mass": 5, "useGravity": false }, { "type": "BoxCollider", "size": [1, 1, 1] } ] }
        """;

    /// <summary>An inactive kinematic ball inside the barrel; switching it on makes it touch the barrel in the next step.</summary>
    public static string Toucher(string name, string tag) => $$"""
        { "name": "{{name}}", "tag": "{{tag}}", "active": false, "components": [
            { "type": "RigidBody", "isKinematic": true, "useGravity": false }, { "type": "SphereCollider", "radius": 0.2 } ] }
        """;

    /// <summary>The change of velocity that one step of the blast's force gives a body of <paramref name="mass"/> at <paramref name="position"/>.</summary>
    public static Vector3 ExpectedKick(Vector3 position, float mass) =>
        Explosion.ForceOn(position, Force, Vector3.Zero, Radius, Upwards) / mass * Engine.Time.Clock.FixedStep;

    /// <summary>Blasts gone off: each barrel makes its effect with the level and keeps it switched off until then.</summary>
    public static int ExplosionCount(this TestGame game) =>
        game.Host.Scenes.Active.Objects.Count(o => o.Name == "Explosion" && o.Parent == null && o.ActiveSelf);
}
