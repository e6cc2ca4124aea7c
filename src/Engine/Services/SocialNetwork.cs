namespace Pathfire.Engine.Services;

/// <summary>
/// Stands in for a social-network service. Start-up completes on a later frame (through the scheduler, like
/// a real service calling back), and can be set to fail.
/// </summary>
public sealed class SocialNetwork
{
    readonly Action<Action> deliverLater;
    readonly bool failsToStart;

    /// <param name="deliverLater">Runs the completion on a later frame.</param>
    public SocialNetwork(Action<Action> deliverLater, bool failsToStart, bool userLoggedIn)
    {
        this.deliverLater = deliverLater;
        this.failsToStart = failsToStart;
        IsLoggedIn = userLoggedIn;
    }

    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn { get; }
    public int ActivationReports { get; private set; }

    public void Init(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        deliverLater(() =>
        {
            IsInitialized = !failsToStart;
            onComplete();
        });
    }

    public void ActivateApp()
    {
        if (!IsInitialized) throw new InvalidOperationException("app activation was reported before the social network finished starting");
        ActivationReports++;
    }
}
