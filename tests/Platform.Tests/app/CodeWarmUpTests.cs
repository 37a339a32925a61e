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

    private readonly record struct Cell(int X);

    // Never made: the warm-up finds List<Cell> by reading the field's type.
    private sealed class Board
    {
        public List<Cell> Cells { get; } = new();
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

        // A list of this assembly's own struct is compiled ahead too, so its first use compiles nothing here.
        var before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var cells = new List<Cell>();
        cells.Add(new Cell(3));
        cells.RemoveAt(0);
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        Assert.True(compiled == 0, $"{compiled} methods of List<Cell> were compiled on first use");
    }
}
