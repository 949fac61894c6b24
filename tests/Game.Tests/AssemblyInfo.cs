// Game code keeps static state (singletons, static events, the platform): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
