// The engine and the game keep static state (Runtime, Time, Rng, Log, Prefs): tests must run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
