// The game keeps class-wide state (race progress, the live car selection, the ad mediation), as its scripts
// expect; tests that touch it must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
