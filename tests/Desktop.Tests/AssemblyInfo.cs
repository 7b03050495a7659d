// Tests start desktop processes on the one display; one at a time, as in every test assembly here.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
