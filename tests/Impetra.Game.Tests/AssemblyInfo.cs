// Every test class builds hosts of its own, and the game's single instances live per host, so classes run side by
// side; the tests inside one class still run one after another.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
