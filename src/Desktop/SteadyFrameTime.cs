namespace Pathfire.Desktop;

/// <summary>
/// Steadies the window's measured frame times: a frame within 5 % of the frame cap's interval lasts exactly that
/// interval, and what it was off by is carried into the next frame, so that game time keeps pace with the wall clock.
/// Steady frames move smoothly, and a recorded frame as long as the last one costs nothing. Other frames last what
/// was measured, in whole microseconds.
/// </summary>
sealed class SteadyFrameTime
{
    const double Tolerance = 0.05;
    double carried;

    /// <param name="measured">The frame's measured length in seconds.</param>
    /// <param name="framesPerSecond">The frame cap; 0 or less for none.</param>
    public double Next(double measured, int framesPerSecond)
    {
        double total = measured + carried;
        if (framesPerSecond > 0)
        {
            double interval = 1.0 / framesPerSecond;
            if (System.Math.Abs(total - interval) <= interval * Tolerance)
            {
                carried = total - interval;
                return interval;
            }
        }
        carried = 0;
        return System.Math.Round(total * 1e6) / 1e6;
    }
}
