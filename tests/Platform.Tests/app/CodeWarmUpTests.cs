using DrivingSchool.Platform.App;

namespace DrivingSchool.Tests.App;

public class CodeWarmUpTests
{
    // Set from Touchy's class constructor; a field of Touchy itself could not be read without running it.
    private static bool _touchyConstructed;

    private static class Touchy
    {
        static Touchy() => _touchyConstructed = true;

        public static int Twice(int x) => 2 * x;
    }

    private sealed class Generic<T>
    {
        public T? Held { get; set; }
    }

    [Fact]
    public async Task The_warm_up_compiles_every_method_once_per_process_and_runs_no_class_constructor()
    {
        // Only this test starts it in this process, so the test assembly is among the ones walked.
        var first = CodeWarmUp.Start(typeof(CodeWarmUpTests).Assembly);
        Assert.Same(first, CodeWarmUp.Start(typeof(CodeWarmUpTests).Assembly));
        var result = await first;

        // The platform, the physics engine and this assembly: thousands of methods, none refused (generic ones
        // such as Generic<T>'s are left for their first call).
        Assert.True(result.Compiled > 2000, $"{result}");
        Assert.Equal(0, result.Refused);
        Assert.False(_touchyConstructed);
        Assert.Equal(4, Touchy.Twice(2));
        Assert.True(_touchyConstructed);
        Assert.Null(new Generic<string>().Held);
    }
}
