// Every test gets the shared check; tests share the engine's statics, so they run one at a time.
[assembly: TestSupport.RunPerTest]
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
