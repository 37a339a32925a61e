using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace DrivingSchool.Platform.App;

/// <summary>
/// Compiles a game's code before it runs: a fresh process otherwise compiles each method on the main thread the
/// first time it is called, which is most of a first headless lesson's time and shows in the window as physics
/// steps of several milliseconds when a rule zone's handler first fires. Worker threads of low priority walk the
/// game's assembly, this platform and its physics engine and have each method compiled to its first tier (the
/// runtime still optimises the hot ones as they are called). Nothing is run: class constructors wait for their
/// first use as before. Once per process; later calls return the same task. The host starts it: a headless run as
/// it boots, the window once its first frame is up.
/// </summary>
public static class CodeWarmUp
{
    private static readonly Lock Gate = new();
    private static Task<Result>? _started;

    /// <summary>What a warm-up did: methods compiled, those the runtime refused, and its wall time.</summary>
    public readonly record struct Result(int Compiled, int Refused, TimeSpan Elapsed);

    /// <summary>Starts the warm-up of <paramref name="game"/> (the game and its host) with the platform and physics engine under it.</summary>
    public static Task<Result> Start(params Assembly[] game)
    {
        lock (Gate)
            return _started ??= Run([.. game, typeof(CodeWarmUp).Assembly, typeof(Jitter2.World).Assembly]);
    }

    private static Task<Result> Run(Assembly[] assemblies)
    {
        var done = new TaskCompletionSource<Result>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Even finding the methods takes a while (reflection over thousands of them), so that is a worker's too:
        // the caller, a window opening, is not held up.
        var planner = new Thread(() =>
        {
            var clock = Stopwatch.StartNew();
            var methods = assemblies.Distinct().SelectMany(Loadable).SelectMany(Compilable).ToArray();
            // A few workers, leaving most cores to the game and the window's rasteriser.
            var workers = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);
            var compiled = 0;
            var refused = 0;
            var running = workers;
            for (var w = 0; w < workers; w++)
            {
                var first = w;
                Worker($"code warm-up {w + 1}", () =>
                {
                    for (var i = first; i < methods.Length; i += workers)
                    {
                        if (Prepare(methods[i])) Interlocked.Increment(ref compiled);
                        else Interlocked.Increment(ref refused);
                    }
                    if (Interlocked.Decrement(ref running) == 0) done.SetResult(new Result(compiled, refused, clock.Elapsed));
                });
            }
        });
        planner.IsBackground = true;
        planner.Priority = ThreadPriority.BelowNormal;
        planner.Name = "code warm-up";
        planner.Start();
        return done.Task;
    }

    private static void Worker(string name, ThreadStart work) =>
        new Thread(work) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = name }.Start();

    private static Type[] Loadable(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return [.. e.Types.OfType<Type>()];
        }
    }

    /// <summary>Methods with a body of their own that can be compiled without choosing type arguments.</summary>
    private static IEnumerable<MethodBase> Compilable(Type type)
    {
        if (type.ContainsGenericParameters) return [];
        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        return type.GetMethods(declared).Cast<MethodBase>().Concat(type.GetConstructors(declared))
            .Where(m => !m.IsAbstract && !m.ContainsGenericParameters && !m.IsConstructedGenericMethod
                        && (m.Attributes & MethodAttributes.PinvokeImpl) == 0
                        && (m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0
                        && !(m.IsConstructor && m.IsStatic));
    }

    private static bool Prepare(MethodBase method)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException
                                      or TypeLoadException or MissingMethodException or FileNotFoundException)
        {
            // Only a head start: the method is compiled when it is first called, as it would have been.
            return false;
        }
    }
}
