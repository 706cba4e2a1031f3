// The engine has one current world at a time, so a test process runs its tests one after another; the suite
// runs as several such processes side by side instead (see Shards.targets).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
