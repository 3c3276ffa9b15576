using Skyfowl.Engine;

namespace Skyfowl.Engine.Tests;

public sealed class CodeWarmupTests
{
    [Fact]
    public void Code_compiled_ahead_is_told_from_code_left_to_the_JIT()
    {
        // The runtime's own library ships compiled ahead; a project built without publishing does not.
        Assert.True(CodeWarmup.IsPrecompiled(typeof(object).Assembly));
        Assert.False(CodeWarmup.IsPrecompiled(typeof(World).Assembly));
        Assert.False(CodeWarmup.IsPrecompiled(typeof(CodeWarmupTests).Assembly));
    }
}
