[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Quabo.Scenes.Tests;

/// <summary>A fresh headless engine per test; derive test classes from it.</summary>
public abstract class ScenesFixture(double frameSeconds = 1.0 / 60.0) : TestSupport.HeadlessFixture("scenes-tests", frameSeconds);
