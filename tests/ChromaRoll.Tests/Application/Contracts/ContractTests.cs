/*
 * Checks how contracts are created, found, tied to an owner and dropped. A contract is identified
 * by its type, target and identifier, and the component and scene object extensions lead to the
 * same target, so either finds the same instance. The headless host is needed because owners are
 * real scene objects whose destruction is part of what is tested.
 */
using ChromaRoll.Application.Contracts;
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Objects;
using R3;

namespace ChromaRoll.Tests.Application.Contracts;

public sealed class ContractTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// An empty component, needed just to have something on a scene object to ask for contracts.
    /// </summary>
    private sealed class Manager : Behaviour
    {
    }

    [Fact]
    public void Get_SameComponentAndIdentifier_ReturnsSameContract_OtherIdentifierNewOne()
    {
        var manager = new SceneObject("Game").AddComponent<Manager>();

        var first = manager.Get<CTestGame>("");
        var again = manager.Get<CTestGame>("");
        var other = manager.Get<CTestGame>("second");

        Assert.Same(first, again);
        Assert.NotSame(first, other);
        Assert.Same(manager.SceneObject, first.Target);
        // Initialize ran when the contract was created and not again on the repeated Get.
        Assert.Equal(1, first.InitializeCalls);
        Assert.Same(first, manager.SceneObject.TryGet<CTestGame>(""));
        // TryGet does not create: no CTestInput was made for this object, so the answer is null.
        Assert.Null(manager.TryGet<CTestInput>(""));
    }

    [Fact]
    public void Dispose_RemovesFromContracts_SoGetCreatesAFreshOne()
    {
        var target = new object();
        var first = CTestGame.Get(target, "");
        Assert.Contains(first, CTestGame.Contracts);

        first.Dispose();
        Assert.DoesNotContain(first, CTestGame.Contracts);
        Assert.NotSame(first, CTestGame.Get(target, ""));
    }

    [Fact]
    public void Get_OnMissingOrDestroyedOwner_NamesTheArgument()
    {
        var manager = new SceneObject("Gone").AddComponent<Manager>();
        // The C# references stay non-null after destruction, yet the extensions treat a destroyed
        // owner as missing and throw under their own parameter name.
        SceneObject.DestroyImmediate(manager.SceneObject);

        Assert.Equal("component", Assert.Throws<ArgumentNullException>(() => manager.Get<CTestGame>("")).ParamName);
        Assert.Equal("sceneObject", Assert.Throws<ArgumentNullException>(() => manager.SceneObject.TryGet<CTestGame>("")).ParamName);
        Assert.Equal("obj", Assert.Throws<ArgumentNullException>(() => CTestGame.Get((object)null!, "")).ParamName);
    }

    [Fact]
    public void AddTo_DisposesWithTheTargetObject_OrAtOnceForPlainTargets()
    {
        var owner = new SceneObject("Owner");
        var onObject = CTestGame.Get(owner, "");
        var onPlain = CTestGame.Get(new object(), "");
        bool objectDisposed = false, plainDisposed = false;

        Disposable.Create(() => objectDisposed = true).AddTo(onObject);
        // A plain object gives no signal when its life ends, so AddTo disposes the item
        // immediately instead of holding it.
        Disposable.Create(() => plainDisposed = true).AddTo(onPlain);
        Assert.False(objectDisposed);
        Assert.True(plainDisposed);

        SceneObject.Destroy(owner);
        // A frame is run so that the destruction has been carried out before the check.
        _host.Step();
        Assert.True(objectDisposed);
    }

    [Fact]
    public void SubscribeScenario_RunsForEveryValue()
    {
        var scenario = new Recorder();
        var subject = new Subject<int>();
        using var subscription = subject.SubscribeScenario(scenario);
        // Run is called inside OnNext, so the values are in the list without a frame or a wait.
        subject.OnNext(1);
        subject.OnNext(2);
        Assert.Equal([1, 2], scenario.Values);
    }

    private sealed class Recorder : Scenario<int>
    {
        public List<int> Values { get; } = new();

        public override void Run(int args) => Values.Add(args);
    }
}
