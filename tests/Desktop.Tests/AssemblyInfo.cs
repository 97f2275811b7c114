// Each test's runtime has its own settings, stores, screen and log (they follow the runtime
// current on the test's thread and async flow), so test classes run in parallel. Classes that use
// what stays process-wide without a runtime of their own sit in the process-wide collection.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
