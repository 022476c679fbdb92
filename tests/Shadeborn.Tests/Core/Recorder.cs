/*
 * Turns a component's callbacks into journal lines of label, dot and callback name, so a test can
 * compare whole sequences; recorders given one shared list show how the callbacks of several
 * objects interleave.
 */
using Shadeborn.Engine;

namespace Shadeborn.Tests.Core;

/// <summary>A component that writes every callback it gets into a shared journal.</summary>
internal sealed class Recorder : Component
{
    public List<string> Journal = new();
    public string Label = "";
    public Action? OnFrameAction;

    protected internal override void OnCreate() => Journal.Add($"{Label}.create");
    protected internal override void OnEnable() => Journal.Add($"{Label}.enable");
    protected internal override void OnDisable() => Journal.Add($"{Label}.disable");
    protected internal override void OnStart() => Journal.Add($"{Label}.start");
    /// <summary>
    /// The entry is written before the action runs, so whatever the action causes, such as
    /// b.create, follows it in the journal.
    /// </summary>
    protected internal override void OnFrame() { Journal.Add($"{Label}.frame{World.FrameCount}"); OnFrameAction?.Invoke(); }
    protected internal override void OnPhysicsStep() => Journal.Add($"{Label}.physics");
    protected internal override void OnLateFrame() => Journal.Add($"{Label}.late");
    protected internal override void OnRemove() => Journal.Add($"{Label}.remove");
}
