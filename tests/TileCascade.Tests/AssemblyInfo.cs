// The game's single instances (Game.instance, SaveManager.Instance, …) are process-wide, as in the
// game itself; tests that build scenes must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
