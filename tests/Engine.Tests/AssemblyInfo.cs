// Engine statics (clock, prefs, log, application state) are shared: run tests one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
