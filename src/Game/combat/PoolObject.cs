namespace Pathfire.Game;

/// <summary>Added by a <see cref="Pool{T}"/> to each copy it makes, so that the copy can give itself back.</summary>
public sealed class PoolObject : Component
{
    Action<SceneObject>? _cbRefund;

    /// <summary>Keeps the pool's refund operation, called by <see cref="Refund"/>.</summary>
    public void Initialize(Action<SceneObject> cbRefund) => _cbRefund = cbRefund;

    /// <summary>Gives this copy back to the pool that made it.</summary>
    /// <exception cref="InvalidOperationException">The component was not added by a pool.</exception>
    public void Refund()
    {
        if (_cbRefund == null) throw new InvalidOperationException($"'{Object.Name}' has a PoolObject that no pool made, so it has no pool to go back to");
        _cbRefund(Object);
    }
}
