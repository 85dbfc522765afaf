// The engine's log and random source are static, so tests that read or replace them must not overlap.
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.None)]
