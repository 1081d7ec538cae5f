// Tests run in parallel: each host owns its own engine context (see tests/Shared/TestCollections.cs).
[assembly: Xunit.CollectionBehavior(Xunit.CollectionBehavior.CollectionPerClass)]
