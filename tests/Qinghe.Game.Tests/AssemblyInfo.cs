// Every run keeps its state in its own runtime, so test classes run side by side. Four at a time:
// each game run holds its rasters and pixel records, and one class per core took the test host past
// 7 GB, where a loaded machine's out-of-memory killer ends the whole run; four take half that and,
// on a busy machine, no longer.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false, MaxParallelThreads = 4)]
