// Game code keeps static state (singletons, static events, the game-thread queue).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
