// One raylib window per process, and behaviours keep static Instance fields: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
