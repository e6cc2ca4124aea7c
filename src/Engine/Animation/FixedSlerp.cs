using System.Numerics;

namespace Pathfire.Engine.Animation;

/// <summary>
/// <see cref="Quaternion.Slerp"/> between two rotations that never change, with the angle between them worked out
/// once: the same steps in the same order, so the same bits for every fraction, at half the trigonometry.
/// </summary>
readonly struct FixedSlerp
{
    readonly Quaternion from;
    readonly Quaternion to;
    readonly float angle;
    readonly float inverseSine;
    readonly float sign;
    readonly bool nearlyParallel;

    public FixedSlerp(Quaternion from, Quaternion to)
    {
        (this.from, this.to) = (from, to);
        float cos = Quaternion.Dot(from, to);
        sign = 1f;
        if (cos < 0f)
        {
            cos = -cos;
            sign = -1f;
        }
        nearlyParallel = cos > 0.999999f;
        if (nearlyParallel) return;
        angle = float.Acos(cos);
        inverseSine = 1f / float.Sin(angle);
    }

    public Quaternion At(float amount)
    {
        float weightFrom, weightTo;
        if (nearlyParallel)
        {
            weightFrom = 1f - amount;
            weightTo = amount * sign;
        }
        else
        {
            weightFrom = float.Sin((1f - amount) * angle) * inverseSine;
            weightTo = float.Sin(amount * angle) * inverseSine * sign;
        }
        return from * weightFrom + to * weightTo;
    }
}
