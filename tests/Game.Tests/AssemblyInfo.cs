// Each test builds its own runtime, current only on its own thread and async flow, so test classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
