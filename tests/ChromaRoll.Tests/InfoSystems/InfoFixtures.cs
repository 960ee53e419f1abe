/*
 * Provides small infos and systems that write down what the info framework calls on them. Infos
 * list themselves under the class they pass to BaseInfo, and systems append "+name" or "-name"
 * entries as infos are registered and removed. The gated variants stop inside their asynchronous
 * enable until a test completes the matching gate, which lets a test act in the middle of
 * initialisation. Tests then compare the recorded strings, counts and lists with the expected
 * order.
 */
using ChromaRoll.Ecs;
using ChromaRoll.InfoSystems;

namespace ChromaRoll.Tests.InfoSystems;

/// <summary>Infos and info systems the info-framework tests share.</summary>
public static class InfoFixtures
{
    public sealed class PaintInfo : BaseInfo<PaintInfo>
    {
    }

    public class ShapeInfo : BaseInfo<ShapeInfo>
    {
    }

    /// <summary>
    /// Inherits ShapeInfo's self class, so it is listed as a ShapeInfo and not under its own type.
    /// </summary>
    public sealed class RoundShapeInfo : ShapeInfo
    {
    }

    /// <summary>Listed only once the test opens the gate of that enable.</summary>
    public sealed class GatedInfo : BaseInfo<GatedInfo>
    {
        public List<TaskCompletionSource> Gates { get; } = new();

        protected override async ValueTask OnInfoEnable()
        {
            // Built without RunContinuationsAsynchronously, so the waiting enable can resume
            // inside SetResult and a test can assert on the next line.
            var gate = new TaskCompletionSource();
            // Old gates stay in the list, so Gates[0] belongs to the first enable and can still be
            // completed after a second one has started.
            Gates.Add(gate);
            await gate.Task;
        }
    }

    public sealed class SPaint : BaseSystem<PaintInfo>
    {
        public List<string> Calls { get; } = new();

        public Action<PaintInfo>? WhenRegistered { get; set; }

        protected override void OnInfoRegistered(PaintInfo info)
        {
            Calls.Add("+" + info.SceneObject.Name);
            // Runs after the entry is added, so a hook that throws still leaves its "+name" in
            // Calls.
            WhenRegistered?.Invoke(info);
        }

        protected override void OnInfoRemoved(PaintInfo info) => Calls.Add("-" + info.SceneObject.Name);
    }

    /// <summary>Waits in OnSystemEnable for a gate the test opens; one gate per enable.</summary>
    public sealed class SGatedPaint : BaseSystem<PaintInfo>
    {
        public List<string> Calls { get; } = new();

        public List<TaskCompletionSource> Gates { get; } = new();

        public bool IsInitialized => Initialized.CurrentValue;

        protected override async ValueTask OnSystemEnable()
        {
            var gate = new TaskCompletionSource();
            Gates.Add(gate);
            // The number is the count of enables so far: the second one writes "enable#2".
            Calls.Add($"enable#{Gates.Count}");
            await gate.Task;
        }

        protected override void OnInfoRegistered(PaintInfo info) => Calls.Add("+" + info.SceneObject.Name);

        protected override void OnInfoRemoved(PaintInfo info) => Calls.Add("-" + info.SceneObject.Name);
    }

    /// <summary>
    /// The three marker interfaces request the per-frame calls. Removal of a PaintInfo is not
    /// overridden, so Calls shows removals for shapes alone.
    /// </summary>
    public sealed class SPaintShape : BaseSystem<PaintInfo, ShapeInfo>, ISystemWithUpdate, ISystemWithFixedUpdate, ISystemWithLateUpdate
    {
        public List<string> Calls { get; } = new();

        public List<(float Dt, int Paints, int Shapes)> Updates { get; } = new();

        public int FixedUpdates { get; private set; }

        public int LateUpdates { get; private set; }

        /// <summary>
        /// Keeps the very references passed to OnUpdate, so a test can check that they are the live
        /// class lists and not copies.
        /// </summary>
        public (OrderedSet<PaintInfo>, OrderedSet<ShapeInfo>)? LastLists { get; private set; }

        protected override void OnInfoRegistered(PaintInfo info) => Calls.Add("+paint " + info.SceneObject.Name);

        protected override void OnInfoRegistered(ShapeInfo info) => Calls.Add("+shape " + info.SceneObject.Name);

        protected override void OnInfoRemoved(ShapeInfo info) => Calls.Add("-shape " + info.SceneObject.Name);

        protected override void OnUpdate(float dt, OrderedSet<PaintInfo> info0LinkedList, OrderedSet<ShapeInfo> info1LinkedList)
        {
            Updates.Add((dt, info0LinkedList.Count, info1LinkedList.Count));
            LastLists = (info0LinkedList, info1LinkedList);
        }

        protected override void OnFixedUpdate(OrderedSet<PaintInfo> info0LinkedList, OrderedSet<ShapeInfo> info1LinkedList) => FixedUpdates++;

        protected override void OnLateUpdate() => LateUpdates++;
    }

    /// <summary>Two classes and no provider markers.</summary>
    public sealed class SQuiet : BaseSystem<PaintInfo, ShapeInfo>
    {
        /// <summary>
        /// Stays at 0 as long as the framework honours the missing ISystemWithUpdate marker, even
        /// though OnUpdate is overridden.
        /// </summary>
        public int Updates { get; private set; }

        protected override void OnUpdate(float dt, OrderedSet<PaintInfo> info0LinkedList, OrderedSet<ShapeInfo> info1LinkedList) => Updates++;
    }
}
