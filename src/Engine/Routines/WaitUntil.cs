/*
 * Asks the condition at the yield, then each Update phase until true.
 */
using System.Collections;

namespace Engine;

public sealed class WaitUntil(Func<bool> condition) : ICustomWait
{
    public bool KeepWaiting => !condition();
}
