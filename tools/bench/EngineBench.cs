/*
 * Run builds the same scene twice for each body count, as a BareWorld that steps the physics
 * library directly and as an EngineWorld that ticks a Runtime. Both settle, are timed in
 * alternating rounds, and are compared by the median ratio of their frame times. The engine then
 * runs extra frames to count allocations. GridPosition, Dt and the matching body settings keep the
 * two sides comparable, so a change to one world needs its twin in the other.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Rollmorph.Engine;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using RigidBody = Rollmorph.Engine.RigidBody;

namespace Rollmorph.Bench;

/// <summary>
/// Cost of an engine frame that runs one physics step, against the physics library stepping the same
/// bodies by hand in the same process with the same settings (deterministic, single-threaded, no
/// sleeping). Bodies: balls of radius 0.5 on a 1.5 m grid, resting on one box floor. Also counts the
/// bytes allocated per steady-state frame.
/// </summary>
public static class EngineBench
{
    /// <summary>
    /// Goes to both world.Step and runtime.Tick, so both sides advance by the same simulated time
    /// per frame. The 150 settling frames come to 3 seconds.
    /// </summary>
    const float Dt = 0.02f;
    const int SettleFrames = 150;
    /// <summary>
    /// 40 rounds of 25 frames give 1000 timed frames a side.
    /// </summary>
    const int Rounds = 40;
    const int FramesPerRound = 25;
    const int AllocFrames = 500;

    public static int Run()
    {
        var results = new List<string>();
        foreach (int count in new[] { 1, 100, 1000 })
        {
            using var bare = new BareWorld(count);
            using var engine = new EngineWorld(count);
            bare.Frames(SettleFrames);
            engine.Frames(SettleFrames);

            // Alternate short rounds so that machine noise hits both sides alike; the ratio is the
            // median of the rounds' ratios of median frame times.
            var bareTimes = new List<double>();
            // The Times lists gather all rounds for the printed medians, while the Round lists are
            // emptied each round and feed the ratios.
            var engineTimes = new List<double>();
            var ratios = new List<double>();
            var bareRound = new List<double>();
            var engineRound = new List<double>();
            for (int r = 0; r < Rounds; r++)
            {
                bareRound.Clear();
                engineRound.Clear();
                bare.TimedFrames(FramesPerRound, bareRound);
                engine.TimedFrames(FramesPerRound, engineRound);
                bareTimes.AddRange(bareRound);
                engineTimes.AddRange(engineRound);
                // Above 1 means that the engine frame costs more than the bare step. Median
                // reorders the round lists, which does no harm because their values have already
                // been copied out.
                ratios.Add(Median(engineRound) / Median(bareRound));
            }
            double bareMedian = Median(bareTimes), engineMedian = Median(engineTimes);

            engine.Frames(20);
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Uses Frames rather than TimedFrames, so growth of a timing list cannot enter the
            // allocation count.
            engine.Frames(AllocFrames);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Adding half the divisor rounds to the nearest byte: 1249 bytes give 2 a frame, 1250
            // give 3.
            long perFrame = (allocated + AllocFrames / 2) / AllocFrames;

            double ratio = Median(ratios);
            Console.WriteLine($"bodies={count,4}  bare step {bareMedian,8:0.0} us  engine frame {engineMedian,8:0.0} us  " +
                              $"ratio {ratio:0.000}  allocated {allocated} B in {AllocFrames} frames  awake {engine.AwakeCount}/{count}");
            // Invariant formatting keeps the decimal point the same under any culture. These lines
            // are held back and printed together after the last body count.
            results.Add(FormattableString.Invariant($"engine bodies={count} ratio={ratio:0.00} alloc_bytes_per_frame={perFrame}"));
        }
        foreach (var line in results) Console.WriteLine(line);
        return 0;
    }

    /// <summary>
    /// Sorts the caller's list in place. An even count averages the two middle values, so 1, 2, 4,
    /// 9 gives 3; an empty list throws.
    /// </summary>
    static double Median(List<double> values)
    {
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : 0.5 * (values[n / 2 - 1] + values[n / 2]);
    }

    /// <summary>
    /// Fills a square grid row by row, centred on the origin. For 100 bodies the side is 10 and
    /// half is 6.75, so body 23 is at x = 3 * 1.5 - 6.75 = -2.25 and z = 2 * 1.5 - 6.75 = -3.75.
    /// The height equals the ball radius, so balls start touching the floor, and the 1.5 spacing
    /// leaves 0.5 between neighbours.
    /// </summary>
    static Vector3 GridPosition(int i, int count)
    {
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        float half = (side - 1) * 1.5f * 0.5f;
        return new Vector3(i % side * 1.5f - half, 0.5f, i / side * 1.5f - half);
    }

    static double Micros(long ticks) => ticks * 1e6 / Stopwatch.Frequency;

    /// <summary>The library alone, set up as a game would by hand.</summary>
    sealed class BareWorld : IDisposable
    {
        readonly World world = new()
        {
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = false,
            Gravity = new JVector(0, -9.81f, 0),
        };

        public BareWorld(int count)
        {
            var floor = world.CreateRigidBody();
            // The floor is 1 thick, so a centre at -0.5 puts its top at y = 0.
            floor.Position = new JVector(0, -0.5f, 0);
            floor.AddShape(new BoxShape(200, 1, 200));
            floor.MotionType = MotionType.Static;
            for (int i = 0; i < count; i++)
            {
                var p = GridPosition(i, count);
                JRigidBody b = world.CreateRigidBody();
                b.Position = new JVector(p.X, p.Y, p.Z);
                b.AddShape(new SphereShape(0.5f));
                // Comes after AddShape, so that a mass of 1 replaces the one taken from the shape.
                b.SetMassInertia(1f);
                b.Damping = (0f, 0f);
            }
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) world.Step(Dt, multiThread: false);
        }

        public void TimedFrames(int n, List<double> into)
        {
            for (int i = 0; i < n; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                world.Step(Dt, multiThread: false);
                // The end time is read before Add runs, so storing the sample is not part of it.
                into.Add(Micros(Stopwatch.GetTimestamp() - t0));
            }
        }

        public void Dispose() => world.Dispose();
    }

    /// <summary>The engine: a runtime with a scene of the same bodies, one frame per physics step.</summary>
    sealed class EngineWorld : IDisposable
    {
        readonly Runtime runtime;
        readonly List<RigidBody> bodies = new();

        public EngineWorld(int count)
        {
            // The process id in the data folder keeps benchmarks that run at the same time apart.
            runtime = new Runtime(new RuntimeOptions
            {
                ContentDir = Path.GetTempPath(),
                DataDir = Path.Combine(Path.GetTempPath(), "rollmorph-bench-" + Environment.ProcessId),
                LogToFile = false,
                LogToStderr = false,
            });
            // Matches the bare world's setting; a sleeping ball would make the engine side look
            // cheaper.
            runtime.Physics.JitterWorld.AllowDeactivation = false;
            // This callback runs when the scene loads below, and that is also when the bodies list
            // is filled.
            runtime.Scenes.Add("Bench", scene =>
            {
                var floor = scene.CreateObject("Floor");
                floor.Transform.Position = new Vector3(0, -0.5f, 0);
                floor.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
                for (int i = 0; i < count; i++)
                {
                    var ball = scene.CreateObject("Ball" + i);
                    ball.Transform.Position = GridPosition(i, count);
                    var rb = ball.AddComponent<RigidBody>();
                    // Counterpart of the zero damping in the bare world.
                    rb.AngularDrag = 0f;
                    ball.AddComponent<SphereCollider>().Radius = 0.5f;
                    bodies.Add(rb);
                }
            });
            runtime.LoadSceneNow("Bench");
        }

        /// <summary>
        /// Printed against the body count, so a run in which balls fell asleep shows up in the
        /// output.
        /// </summary>
        public int AwakeCount => bodies.Count(b => !b.IsSleeping);

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) runtime.Tick(Dt);
        }

        public void TimedFrames(int n, List<double> into)
        {
            for (int i = 0; i < n; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                runtime.Tick(Dt);
                into.Add(Micros(Stopwatch.GetTimestamp() - t0));
            }
        }

        public void Dispose() => runtime.Dispose();
    }
}
