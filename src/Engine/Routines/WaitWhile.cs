/*
 * Asks the condition at the yield, then each Update phase until false.
 */
using System.Collections;

namespace Engine;

public sealed class WaitWhile(Func<bool> condition) : ICustomWait
{
    public bool KeepWaiting => condition();
}
