// Each game's state is its scene's: test classes run side by side, the long ones first.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
[assembly: TestCollectionOrderer("TileCascade.Tests.LongestFirst", "TileCascade.Tests")]
