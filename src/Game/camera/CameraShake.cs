namespace Pathfire.Game;

/// <summary>
/// A brief, decaying wobble of the camera it sits on, along the camera's own right and up axes, asked for by
/// <see cref="Shake"/> (blasts). The wobble is a change of the local position made in the after-frame hook, so it
/// is what gets drawn, and taken back out in the next after-frame hook before the next wobble goes in. The camera
/// director places the camera in its frame hook, between the two: when it has written the local position the
/// wobble is already gone and is not taken out again, and when it has not (the run, where the camera rides
/// the hero at a fixed local position) taking it out restores exactly what the director left. So the shake never
/// builds up in the camera's path, and it leaves the rotation alone, which the director turns from where it is.
/// A move eased from the current position (the sinking after a loss) carries some wobble along, and eases it out.
/// </summary>
public sealed class CameraShake : Component
{
    // Two unrelated frequencies (Hz) so that the wobble does not trace a visible line or circle.
    const float SideFrequency = 23f;
    const float UpFrequency = 17f;

    float amplitude;
    float duration;
    float elapsed;
    Vector3 before;
    Vector3 leftAt;
    bool holdsOffset;

    /// <summary>The strength now, in metres: falls from the strength of the latest shake to 0 over its duration.</summary>
    public float CurrentAmplitude => elapsed < duration ? amplitude * Squared(1f - elapsed / duration) : 0f;

    /// <summary>
    /// Shakes by up to <paramref name="metres"/> for <paramref name="seconds"/> of game time, unless a shake going
    /// on is stronger right now; a weaker request is dropped rather than added, so blasts in a row do not build up.
    /// </summary>
    public void Shake(float metres, float seconds)
    {
        if (!(metres >= 0f) || !(seconds > 0f) || !float.IsFinite(metres) || !float.IsFinite(seconds))
            throw new ArgumentOutOfRangeException(nameof(metres), $"a camera shake needs a finite strength ≥ 0 m and a duration > 0 s, not {metres} m for {seconds} s");
        if (metres <= CurrentAmplitude) return;
        amplitude = metres;
        duration = seconds;
        elapsed = 0f;
    }

    protected override void OnAfterFrame()
    {
        TakeOut();
        elapsed += Clock.DeltaTime;
        float strength = CurrentAmplitude;
        if (strength <= 0f) return;
        float t = elapsed * 2f * MathF.PI;
        var wobble = new Vector3(MathF.Sin(t * SideFrequency), MathF.Sin(t * UpFrequency + 1.3f), 0f) * strength;
        before = Placement.LocalPosition;
        Placement.LocalPosition = before + Vector3.Transform(wobble, Placement.LocalRotation);
        leftAt = Placement.LocalPosition;
        holdsOffset = true;
    }

    protected override void OnDisable() => TakeOut();

    void TakeOut()
    {
        if (!holdsOffset) return;
        holdsOffset = false;
        if (Placement.LocalPosition == leftAt) Placement.LocalPosition = before;
    }

    static float Squared(float x) => x * x;
}
