[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Hollin.Tests;

/// <summary>A fresh headless engine per test; derive test classes from it.</summary>
public abstract class HollinFixture(double frameSeconds = 1.0 / 60.0) : TestSupport.HeadlessFixture("hollin-tests", frameSeconds);
