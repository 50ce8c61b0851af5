/*
 * Checks that Animator's trigger log is bounded, drops its oldest entries and works again after
 * being cleared.
 */
using Trellan.Platform;

namespace Trellan.Tests.Platform;

public sealed class AnimatorLogTests
{
    [Fact]
    public void The_trigger_log_keeps_the_last_triggers_without_growing()
    {
        var animator = new Animator();
        for (int i = 0; i < Animator.TriggerLogSize + 5; i++) animator.SetTrigger(i % 2 == 0 ? "Run" : "Idle");
        animator.SetTrigger("Attack");
        Assert.Equal(Animator.TriggerLogSize, animator.FiredTriggers.Count);
        Assert.Equal("Attack", animator.FiredTriggers[^1]);
        Assert.Equal("Attack", animator.CurrentState);
        // The log is already full here, so the thousand triggers measure replacement alone. The
        // counter covers this thread only, so other threads cannot disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) animator.SetTrigger("Run");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        animator.ClearTriggerLog();
        animator.SetTrigger("Jump");
        Assert.Equal(new[] { "Jump" }, animator.FiredTriggers);
    }
}
