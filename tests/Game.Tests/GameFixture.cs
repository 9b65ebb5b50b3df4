[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Game.Tests;

/// <summary>A fresh headless engine per test; derive test classes from it.</summary>
public abstract class GameFixture(double frameSeconds = 1.0 / 60.0) : TestSupport.HeadlessFixture("game-tests", frameSeconds);
