// Each window test starts a game under the same X server; one at a time keeps them quick and steady.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
