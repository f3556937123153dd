using Xunit;

// The engine keeps one current world per process, and game controllers keep static state the
// way the game expects; tests of this assembly therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
