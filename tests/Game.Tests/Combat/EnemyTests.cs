using System.Numerics;
using Pathfire.Engine.Scenes;

namespace Pathfire.Game.Tests.Combat;

public class EnemyTests
{
    /// <summary>An enemy that only records what it does, with a collider on the enemy layer that rays can meet.</summary>
    static string Recorder(string name, float x, float y, float z) =>
        $$"""{ "name": "{{name}}", "tag": "Enemy", "layer": 14, "position": [{{x}}, {{y}}, {{z}}], "components": [ { "type": "CapsuleCollider", "radius": 0.4, "height": 1.8 }, { "type": "RecordingEnemy" } ] }""";

    /// <summary>Lets every enemy measure its distance to the standing hero once, then freezes the stage so that only the test asks.</summary>
    static void MeasureOnce(Engine.Hosting.HeadlessRunner runner)
    {
        LevelManager.Instance.LevelStage = eLevelStage.playerMoves;
        runner.Step();
        LevelManager.Instance.LevelStage = eLevelStage.drawing;
    }

    static SceneObject Nearest() => Enemy.GetClosetToPlayerEnemyTransform().Object;

    [Fact]
    public void Two_visible_enemies_at_the_same_distance_are_returned_in_turn()
    {
        // Both 10 m from the hero at (0, 1.6, 5), on rays that meet nothing.
        using var content = CombatScene.Content(extra: [Recorder("A", -6, 1.6f, 13), Recorder("B", 6, 1.6f, 13)]);
        using var game = CombatScene.Start(content);
        MeasureOnce(game.Runner);

        // Each call first reverses the live list, so today's first entry is scanned last, and a tie goes to the later one.
        string first = Enemy.Enemies[0].Object.Name, second = Enemy.Enemies[1].Object.Name;
        Assert.Equal([first, second, first, second], [Nearest().Name, Nearest().Name, Nearest().Name, Nearest().Name]);
    }

    [Fact]
    public void The_nearer_of_two_visible_enemies_wins_whatever_the_order_of_the_list()
    {
        using var content = CombatScene.Content(extra: [Recorder("Near", -6, 1.6f, 13), Recorder("Far", 6, 1.6f, 14.6f)]);
        using var game = CombatScene.Start(content);
        MeasureOnce(game.Runner);
        Assert.Equal("Near", Nearest().Name);
        Assert.Equal("Near", Nearest().Name);
    }

    [Fact]
    public void A_lone_hidden_enemy_is_still_returned_as_the_first_entry()
    {
        using var content = CombatScene.Content(extra: [Recorder("Hidden", 0, 0, 20), CombatScene.Wall("Wall", 0, 1.5f, 15, 4, 3, 0.5f)]);
        using var game = CombatScene.Start(content);
        MeasureOnce(game.Runner);
        Assert.Equal("Hidden", Nearest().Name);
    }

    [Fact]
    public void A_visible_enemy_at_30_m_beats_a_hidden_one_at_5_m()
    {
        // Enabled in the order far, near: the reversed list starts with the hidden one, which a fallback would pick.
        using var content = CombatScene.Content(extra: [Recorder("Visible", 30, 0, 5), Recorder("Hidden", 0, 0, 10), CombatScene.Wall("Wall", 0, 1.5f, 8, 4, 3, 0.5f)]);
        using var game = CombatScene.Start(content);
        MeasureOnce(game.Runner);
        Assert.Equal("Visible", Nearest().Name);
        Assert.Equal("Visible", Nearest().Name);
    }

    // The hero stands at (0, 1.6, 5); the wall hides whatever stands just behind it at z = 10. Names in the order enabled;
    // the hero's own query in the measuring frame has reversed the list once, so the first call scans it as enabled.
    [Theory]
    [InlineData("nearest hidden, two in sight tied behind it", "Hidden A B", "B A")]
    [InlineData("every one hidden: the first entry", "H1 H2", "H1 H2")]
    [InlineData("every one farther than 200 m: the first entry", "Far Farther", "Far Farther")]
    public void When_the_nearest_is_not_the_answer_the_query_falls_back_in_order(string layout, string enabled, string answers)
    {
        var places = new Dictionary<string, Vector3>
        {
            ["Hidden"] = new(0, 0, 10),
            ["A"] = new(-6, 1.6f, 13),
            ["B"] = new(6, 1.6f, 13),
            ["H1"] = new(-1, 0, 10),
            ["H2"] = new(1, 0, 10),
            ["Far"] = new(0, 1.6f, 255),
            ["Farther"] = new(0, 1.6f, 305),
        };
        var enemies = enabled.Split(' ').Select(n => Recorder(n, places[n].X, places[n].Y, places[n].Z));
        using var content = CombatScene.Content(extra: [.. enemies, CombatScene.Wall("Wall", 0, 1.5f, 8, 4, 3, 0.5f)]);
        using var game = CombatScene.Start(content);
        MeasureOnce(game.Runner);
        Assert.Equal((layout, answers), (layout, $"{Nearest().Name} {Nearest().Name}"));
    }

    [Fact]
    public void With_no_enemy_left_the_hero_is_returned_and_its_speed_doubles_only_once()
    {
        using var content = CombatScene.Content();
        using var game = CombatScene.Start(content);
        float speed = Player.Instance.Speed;

        Assert.Same(Player.Instance.Placement, Enemy.GetClosetToPlayerEnemyTransform());
        Assert.Equal(2 * speed, Player.Instance.Speed);
        Assert.Same(Player.Instance.Placement, Enemy.GetClosetToPlayerEnemyTransform());
        Assert.Equal(2 * speed, Player.Instance.Speed);
    }

    [Theory]
    [InlineData(30f, false)]    // exactly the chase distance (25 m) from the hero at z = 5: stays still
    [InlineData(29.99f, true)]  // a hair closer: chases
    public void An_enemy_chases_only_when_strictly_nearer_than_its_chase_distance(float z, bool chases)
    {
        using var content = CombatScene.Content(extra: Recorder("Enemy", 0, CombatScene.PathHeight, z));
        using var game = CombatScene.Start(content);
        var enemy = game.Object("Enemy").GetComponent<RecordingEnemy>()!;
        Assert.Equal((0, 1), (enemy.chases, enemy.stays)); // standing still once at start

        LevelManager.Instance.LevelStage = eLevelStage.playerMoves;
        game.Runner.Step(3);
        Assert.Equal(chases ? (3, 1) : (0, 4), (enemy.chases, enemy.stays));
    }

    [Theory]
    [InlineData(1, new[] { 0 })]
    [InlineData(3, new[] { 0, 0, 1, 2 })]
    public void Each_hero_bullet_object_takes_one_health_point_once_in_the_enemys_life(int health, int[] shots)
    {
        string settings = GameTestKit.Settings.Replace("\"enemyHealth\": 2", $"\"enemyHealth\": {health}");
        using var content = CombatScene.Content(amountToPool: 1, settings: settings, extra: CombatScene.Shooter("Guard", 0, 15));
        using var game = CombatScene.Start(content);
        var guard = game.Object("Guard").GetComponent<ShootingEnemy>()!;
        var pool = ObjectPool.Instance;
        // Three bullets out at once, standing apart: the pool grows to three different objects.
        for (int i = 0; i < 3; i++) pool.GetPulledBullet().Placement.Position = new Vector3(10 + 2 * i, 10, 0);

        for (int i = 0; i < shots.Length; i++)
        {
            var bullet = pool.Bullets[shots[i]];
            if (!bullet.ActiveSelf) Assert.Same(bullet, pool.GetPulledBullet());
            bullet.Placement.Position = new Vector3(0, 1.2f, 12);
            bullet.GetComponent<Bullet>()!.FireBullet(new Vector3(0, 0, 80));
            Assert.True(game.Runner.RunUntil(() => !bullet.ActiveSelf, 1), $"shot {i} came back");
            Assert.Equal(i == shots.Length - 1, guard.isDead);
        }
        Assert.DoesNotContain(guard, Enemy.Enemies);
    }

    [Fact]
    public void The_hero_running_into_an_enemy_kills_it_and_loses_a_health_point()
    {
        using var content = CombatScene.Content(extra: CombatScene.Shooter("Guard", 0, 12));
        using var game = CombatScene.Start(content);
        var guard = game.Object("Guard").GetComponent<ShootingEnemy>()!;
        int health = Player.Instance.Health;
        Player.Instance.StartPlayer();
        LevelManager.Instance.LevelStage = eLevelStage.cameraMovesToPlayer; // running slowly, no shooting on either side

        Assert.True(game.Runner.RunUntil(() => guard.isDead, 10));
        Assert.Equal(health - 1, Player.Instance.Health);
        Assert.Equal(1, game.Host.Haptics.TapCount);
    }

    [Fact]
    public void Without_materials_from_the_designer_the_level_falls_back_to_plain_specular_ones()
    {
        using var content = Level.LevelScene.Content();
        using var game = GameTestKit.Start(content, 0);
        var materials = LevelManager.Instance.EnemyMaterials;
        Assert.Equal(Engine.Drawing.MaterialShader.Specular, materials.DeadEnemyMaterial.Shader);
        Assert.Equal(Engine.Drawing.MaterialShader.Specular, materials.EnemyBulletMaterial.Shader);
    }
}
