// Tests here swap the process's standard error to read what the program prints, so they must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
