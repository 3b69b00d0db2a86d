// The game hands state between scenes through process-wide statics (the screen numbers), so
// tests that run scenes must not run at the same time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
