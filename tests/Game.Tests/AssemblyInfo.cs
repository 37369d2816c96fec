// Game code keeps single instances and the running engine in statics, so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
