// The app keeps process-wide statics (the core, the flags, the helpers' instances), so the tests
// of this assembly run one after another, whichever file they are in.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
