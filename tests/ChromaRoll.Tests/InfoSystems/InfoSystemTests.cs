/*
 * Exercises the info registry and the systems that watch it, from listing and unlisting through
 * initialisation to per-frame calls. A test adds infos and systems to objects in a headless engine
 * scope, toggles Enabled or completes gates, and compares the recorded calls with the expected
 * order. Timing is the main subject: infos may be listed before, during or after a system's
 * asynchronous enable. The scope is created per test and disposed afterwards, and it also collects
 * the logs, warnings and exceptions that some tests check.
 */
using ChromaRoll.Engine.Objects;
using ChromaRoll.InfoSystems;
using ChromaRoll.Tests.Ecs;
using R3;
using static ChromaRoll.Tests.InfoSystems.InfoFixtures;

namespace ChromaRoll.Tests.InfoSystems;

public sealed class InfoSystemTests : IDisposable
{
    private readonly EngineScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Each call makes a new object for the component. On an active object the enable has already
    /// begun when this returns, which is why tests assert straight away.
    /// </summary>
    private T Add<T>(string name, SceneObject? parent = null) where T : Behaviour, new() =>
        _scope.Object(name, parent).AddComponent<T>();

    /// <summary>
    /// Read anew on each use, because Instance becomes null once the runtime quits.
    /// </summary>
    private static Infos Registry => Infos.Instance!;

    private static string Names<T>(IEnumerable<T> infos) where T : Component => string.Join(",", infos.Select(i => i.SceneObject.Name));

    [Fact]
    public void Info_IsListedOnceItsEnableCompletes_AndADisableBeforeThatKeepsItUnlisted()
    {
        var info = Add<GatedInfo>("Gated");
        Assert.False(info.IsListed);

        info.Enabled = false;
        // Completes the enable that the disable has already cancelled; the info must not slip into
        // the list late.
        info.Gates[0].SetResult();
        Assert.Empty(GatedInfo.GetAllInfos());

        // Starts a second enable with its own gate. Gates[0] is already complete, so the info
        // stays unlisted until Gates[1] is too.
        info.Enabled = true;
        Assert.Empty(GatedInfo.GetAllInfos());
        info.Gates[1].SetResult();
        Assert.Equal([info], GatedInfo.GetAllInfos());
        Assert.True(info.IsListed);
    }

    [Fact]
    public void Info_EnabledAgain_IsListedAtTheEndOfItsClassList()
    {
        var a = Add<PaintInfo>("A");
        Add<PaintInfo>("B");
        Add<PaintInfo>("C");

        a.Enabled = false;
        // Disabling takes A out at once and keeps the rest in order; enabling appends it, so A,B,C
        // becomes B,C and then B,C,A.
        Assert.Equal("B,C", Names(PaintInfo.GetAllInfos()));
        a.Enabled = true;

        Assert.Equal("B,C,A", Names(PaintInfo.GetAllInfos()));
    }

    [Fact]
    public void InfoOfASubclass_IsListedUnderTheClassItNames()
    {
        var round = Add<RoundShapeInfo>("Round");

        Assert.Equal([round], ShapeInfo.GetAllInfos());
        // The subclass is a valid info type with an empty list of its own, whereas a type that is
        // no info, such as string, is rejected with an exception.
        Assert.Empty(Registry.GetInfosOfType(typeof(RoundShapeInfo)));
        Assert.Same(ShapeInfo.GetAllInfos(), Registry.GetInfosOfType(typeof(ShapeInfo)));
        Assert.Throws<ArgumentException>(() => Registry.GetInfosOfType(typeof(string)));
    }

    [Fact]
    public void System_ReportsInfosListedBeforeAndAfterItInitialises_InListOrder()
    {
        Add<PaintInfo>("A");
        Add<PaintInfo>("B");

        var system = Add<SPaint>("System");
        Assert.Equal(["+A", "+B"], system.Calls);

        var c = Add<PaintInfo>("C");
        c.Enabled = false;
        Assert.Equal(["+A", "+B", "+C", "-C"], system.Calls);
    }

    [Fact]
    public void System_SkipsInfosWhoseObjectIsInactiveInTheHierarchy()
    {
        var parent = _scope.Object("Parent");
        parent.SetActive(false);
        var before = Add<PaintInfo>("Before", parent);
        // Added by hand, since an info under an inactive parent does not list itself. Before and
        // After cover both routes, listed ahead of the system's start and following it.
        Registry.AddInfo(before);
        var system = Add<SPaint>("System");
        var after = Add<PaintInfo>("After", parent);
        Registry.AddInfo(after);
        Add<PaintInfo>("Visible");

        Assert.Equal("Before,After,Visible", Names(PaintInfo.GetAllInfos()));
        // All three are listed, but the two under the inactive parent are not reported by either
        // route.
        Assert.Equal(["+Visible"], system.Calls);
    }

    [Fact]
    public void InfosListedWhileTheSystemInitialises_AreReportedWhenItEnds_UnlessDisabledMeanwhile()
    {
        Add<PaintInfo>("Early");
        var system = Add<SGatedPaint>("System");
        Add<PaintInfo>("During");
        var gone = Add<PaintInfo>("Gone");
        // Listed and unlisted while the system is still waiting, so it must produce neither
        // "+Gone" nor "-Gone".
        gone.Enabled = false;
        Assert.Equal(["enable#1"], system.Calls);

        system.Gates[0].SetResult();
        Assert.Equal(["enable#1", "+Early", "+During"], system.Calls);

        Add<PaintInfo>("Late");
        Assert.Equal(["enable#1", "+Early", "+During", "+Late"], system.Calls);
    }

    [Fact]
    public void SystemDisabledDuringOnSystemEnable_StaysUninitialised_AndTheNextEnableStartsOver()
    {
        Add<PaintInfo>("A");
        var system = Add<SGatedPaint>("System");

        system.Enabled = false;
        Add<PaintInfo>("B");
        system.Enabled = true;
        // Finishes the first, abandoned enable while the system is enabled again. It must not
        // initialise the system; the second enable's gate does that.
        system.Gates[0].SetResult();
        Assert.False(system.IsInitialized);
        Assert.Equal(["enable#1", "enable#2"], system.Calls);

        system.Gates[1].SetResult();
        Assert.True(system.IsInitialized);
        Assert.Equal(["enable#1", "enable#2", "+A", "+B"], system.Calls);
    }

    [Fact]
    public void Removals_AreReportedOnlyOnceTheSystemIsInitialised()
    {
        var a = Add<PaintInfo>("A");
        var b = Add<PaintInfo>("B");
        var system = Add<SGatedPaint>("System");

        // A leaves before the system has reported it, so no "-A" follows. B leaves after
        // initialisation and gives both "+B" and "-B".
        a.Enabled = false;
        system.Gates[0].SetResult();
        b.Enabled = false;

        Assert.Equal(["enable#1", "+B", "-B"], system.Calls);
    }

    [Fact]
    public void TwoClassSystem_GetsTheFrameDurationAndTheLiveLists_OnlyWithTheMarkers()
    {
        var system = Add<SPaintShape>("System");
        var quiet = Add<SQuiet>("Quiet");
        Add<PaintInfo>("P");
        _scope.Step();
        Add<ShapeInfo>("S1");
        Add<RoundShapeInfo>("S2");
        _scope.Step(2);

        // The first frame runs before any shape exists, giving 1 paint and 0 shapes. The next two
        // see 2 shapes, because the RoundShapeInfo counts as a ShapeInfo.
        Assert.Equal([(1f / 60f, 1, 0), (1f / 60f, 1, 2), (1f / 60f, 1, 2)], system.Updates);
        Assert.Same(PaintInfo.GetAllInfos(), system.LastLists!.Value.Item1);
        Assert.Same(ShapeInfo.GetAllInfos(), system.LastLists!.Value.Item2);
        // Fixed updates follow their own clock: three frames of 1/60 s cover 0.05 s and bring two
        // of them, while late updates come once per frame.
        Assert.Equal((2, 3), (system.FixedUpdates, system.LateUpdates));
        Assert.Equal(["+paint P", "+shape S1", "+shape S2"], system.Calls);
        Assert.Equal(0, quiet.Updates);
    }

    [Fact]
    public void DisabledSystem_GetsNoProviderCalls_AndReportsTheListedInfosAgainWhenEnabled()
    {
        Add<ShapeInfo>("S");
        var system = Add<SPaintShape>("System");
        _scope.Step();
        system.Enabled = false;
        _scope.Step(2);
        // The one entry comes from the frame before the disable; the two frames after it add none.
        Assert.Single(system.Updates);

        system.Enabled = true;
        _scope.Step();
        Assert.Equal(2, system.Updates.Count);
        // Re-enabling reports S a second time. No "-shape S" stands between the two, so disabling
        // a system does not report its infos as removed.
        Assert.Equal(["+shape S", "+shape S"], system.Calls);
    }

    [Fact]
    public void FailingHook_IsLogged_AndTheOtherInfosAreStillReported()
    {
        var system = Add<SPaint>("System");
        system.WhenRegistered = info =>
        {
            if (info.SceneObject.Name == "Bad")
            {
                throw new InvalidOperationException("bad info");
            }
        };
        Add<PaintInfo>("Bad");
        Add<PaintInfo>("Good");

        // SPaint records the name before it calls the hook, so "+Bad" appears although the hook
        // threw.
        Assert.Equal(["+Bad", "+Good"], system.Calls);
        Assert.Equal(["InvalidOperationException: bad info"], _scope.Exceptions);
    }

    [Fact]
    public void LogDebug_LogsOneLinePerListingAndUnlisting()
    {
        Registry.LogDebug = true;
        var info = Add<PaintInfo>("P");
        info.Enabled = false;
        // Logging is switched off before the second listing, so that one must leave no line.
        Registry.LogDebug = false;
        info.Enabled = true;

        var lines = _scope.Logs.Where(l => l.Message.StartsWith("[Infos]:", StringComparison.Ordinal)).Select(l => l.Message);
        Assert.Equal(["[Infos]:\tAdded info of type #PaintInfo#", "[Infos]:\tRemoved info of type #PaintInfo#"], lines);
    }

    [Fact]
    public void RegistryCalls_AreIdempotent_AndRejectNull()
    {
        var info = Add<PaintInfo>("P");
        var announced = 0;
        // Subscribed after P was listed, so the counter can rise only through later announcements.
        // The duplicate AddInfo returns false and must not raise it.
        using var added = Registry.NewInfoAdded.Subscribe(_ => announced++);

        Assert.False(Registry.AddInfo(info));
        Assert.True(Registry.RemoveInfo(info));
        Assert.False(Registry.RemoveInfo(info));
        Assert.Equal(0, announced);
        // The type argument is spelled out because a null literal gives the compiler nothing to
        // infer it from.
        Assert.Throws<ArgumentNullException>(() => Registry.AddInfo<PaintInfo>(null!));
    }

    [Fact]
    public void RegistrySingleton_LivesOnAQualifiedPersistentObject_AndIsNullAfterQuit()
    {
        var registry = Registry;
        Assert.Equal("ChromaRoll.InfoSystems.Infos (Singleton)", registry.SceneObject.Name);
        Assert.Same(_scope.Runtime.Scenes.PersistentScene, registry.SceneObject.Scene);

        _scope.Runtime.Quit();

        // Reading Instance after quitting must give null and a warning instead of building a new
        // registry.
        Assert.Null(Infos.Instance);
        Assert.Equal(["[Singleton] Instance 'Infos' already destroyed. Returning null."], _scope.Warnings);
    }

    [Fact]
    public void InfoOfTheWrongSelfClass_FailsClearlyWhenAdded()
    {
        // The failure arrives wrapped in a TargetInvocationException, so the useful message is
        // read from InnerException.
        var error = Assert.Throws<System.Reflection.TargetInvocationException>(() => _scope.Object().AddComponent<Mislabelled>());
        Assert.Contains("Mislabelled derives from BaseInfo<PaintInfo>", error.InnerException!.Message);
    }

    [Fact]
    public void ProviderFrames_WithAnInfoSystem_DoNotAllocate()
    {
        var system = Add<SCounting>("System");
        for (int i = 0; i < 10; i++)
        {
            Add<PaintInfo>($"P{i}");
            Add<ShapeInfo>($"S{i}");
        }

        // Warm-up frames, so that one-off allocations such as growing buffers happen before the
        // measurement starts.
        _scope.Step(30);
        // This counter covers the calling thread alone, so the measurement relies on Step doing
        // its work on this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _scope.Step(120);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves the loops really ran: 10 paints and 10 shapes over 120 frames make at least 2400
        // visits, and the warm-up frames add more.
        Assert.True(system.Visits >= 120 * 20);
    }

    /// <summary>
    /// Names PaintInfo as its own class without being one, which is the mistake the test expects to
    /// be refused.
    /// </summary>
    public sealed class Mislabelled : BaseInfo<PaintInfo>
    {
    }

    /// <summary>
    /// Walks both lists in every update, so an enumerator that allocates would show up in the byte
    /// count.
    /// </summary>
    public sealed class SCounting : BaseSystem<PaintInfo, ShapeInfo>, ISystemWithUpdate, ISystemWithFixedUpdate, ISystemWithLateUpdate
    {
        public int Visits { get; private set; }

        protected override void OnUpdate(float dt, ChromaRoll.Ecs.OrderedSet<PaintInfo> info0LinkedList, ChromaRoll.Ecs.OrderedSet<ShapeInfo> info1LinkedList)
        {
            foreach (var paint in info0LinkedList)
            {
                Visits += paint.Enabled ? 1 : 0;
            }

            foreach (var shape in info1LinkedList)
            {
                Visits += shape.Enabled ? 1 : 0;
            }
        }

        protected override void OnFixedUpdate(ChromaRoll.Ecs.OrderedSet<PaintInfo> info0LinkedList, ChromaRoll.Ecs.OrderedSet<ShapeInfo> info1LinkedList) =>
            Visits += info0LinkedList.Count - info0LinkedList.Count;

        protected override void OnLateUpdate() => Visits += 0;
    }
}
