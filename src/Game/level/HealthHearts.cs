using Pathfire.Engine.Overlay;

namespace Pathfire.Game;

/// <summary>
/// The hero's health as a row of hearts in the <see cref="Label"/> on its object, full for each point left and
/// hollow for each lost, shown from the moment the route is accepted. A lost point shakes the row briefly.
/// </summary>
public sealed class HealthHearts : Component
{
    public const char FullHeart = '\u2665';
    public const char LostHeart = '\u2661';

    const float ShakeSeconds = 0.45f;
    const float ShakeAmplitude = 10f;
    const float ShakeFrequency = 9f;

    Label label = null!;
    ScreenRect? rect;
    Vector2 restingOffset;
    string[] texts = [];
    int shownHealth = -1;
    float shakeLeft;

    /// <summary>How far the row stands off its resting place now, in reference pixels.</summary>
    public Vector2 ShakeOffset => rect == null ? Vector2.Zero : rect.offset - restingOffset;

    protected override void OnCreate()
    {
        label = GetComponent<Label>() ?? throw new InvalidOperationException($"'{Object.PathInScene}' has HealthHearts but no Label to draw them in");
        rect = GetComponent<ScreenRect>();
        if (rect != null) restingOffset = rect.offset;
        label.Enabled = false;
    }

    protected override void OnStart()
    {
        int full = Math.Max(0, LevelManager.Instance.Settings.playerHealth);
        // One text per health value, made once, so the frame allocates nothing.
        texts = new string[full + 1];
        for (int left = 0; left <= full; left++) texts[left] = new string(FullHeart, left) + new string(LostHeart, full - left);
    }

    protected override void OnFrame()
    {
        label.Enabled = LevelManager.Instance.LevelStage != eLevelStage.drawing;
        int health = Math.Clamp(Player.Instance.Health, 0, texts.Length - 1);
        if (health != shownHealth)
        {
            if (shownHealth >= 0 && health < shownHealth) shakeLeft = ShakeSeconds;
            shownHealth = health;
            label.text = texts[health];
        }
        if (rect == null) return;
        if (shakeLeft > 0f)
        {
            shakeLeft = MathF.Max(0f, shakeLeft - Clock.DeltaTime);
            float decay = shakeLeft / ShakeSeconds;
            rect.offset = restingOffset + new Vector2(MathF.Sin(shakeLeft * ShakeFrequency * MathF.Tau) * ShakeAmplitude * decay, 0f);
        }
        else
        {
            rect.offset = restingOffset;
        }
    }
}
