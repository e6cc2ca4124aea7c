// The game keeps scene-wide instances and the live enemy list in static fields, as its design asks,
// so tests that load scenes must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
