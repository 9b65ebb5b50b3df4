[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Engine.Tests;

/// <summary>A fresh headless engine per test; derive test classes from it.</summary>
public abstract class EngineFixture(double frameSeconds = 1.0 / 60.0) : TestSupport.HeadlessFixture("engine-tests", frameSeconds);
