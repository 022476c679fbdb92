namespace Shadeborn.Engine;

/// <summary>Builds a scene in steps; each yielded value is the build's progress in 0..1.</summary>
public interface ISceneBuilder
{
    IEnumerable<float> Build(World world);
}

/// <summary>A background scene load that a progress bar can watch.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(int index) { SceneIndex = index; }
    public int SceneIndex { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    internal IEnumerator<float>? steps;
    internal List<SceneObject> built = new();
}

/// <summary>Scenes by index: 0 the menu, 1 the island. A load replaces every object but the survivors.</summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly Dictionary<int, Func<ISceneBuilder>> builders = new();
    private SceneLoad? loading;
    private int? queuedLoad;

    internal SceneManager(World world) { this.world = world; }

    public int CurrentIndex { get; private set; } = -1;
    public SceneLoad? Loading => loading;
    public int LoadCount { get; private set; }

    /// <summary>Raised after a scene has been activated.</summary>
    public event Action<int>? SceneLoaded;

    public void Register(int index, Func<ISceneBuilder> builder) => builders[index] = builder;
    public bool HasScene(int index) => builders.ContainsKey(index);

    /// <summary>Loads a scene at the end of this frame.</summary>
    public void Load(int index)
    {
        Require(index);
        queuedLoad = index;
    }

    /// <summary>Builds and activates a scene right now (start-up and tests).</summary>
    public void LoadNow(int index)
    {
        Require(index);
        var load = Begin(index);
        while (!RunStep(load)) { }
        Activate(load);
    }

    /// <summary>Starts building a scene one step per frame; it replaces the current one when done.</summary>
    public SceneLoad LoadInBackground(int index)
    {
        Require(index);
        if (loading != null) return loading;
        loading = Begin(index);
        return loading;
    }

    internal void Advance()
    {
        if (loading != null)
        {
            if (RunStep(loading))
            {
                var l = loading;
                loading = null;
                Activate(l);
            }
        }
        if (queuedLoad is int q)
        {
            queuedLoad = null;
            LoadNow(q);
        }
    }

    private void Require(int index)
    {
        if (!builders.ContainsKey(index)) throw new ArgumentOutOfRangeException(nameof(index), $"There is no scene {index}.");
    }

    private SceneLoad Begin(int index)
    {
        var load = new SceneLoad(index);
        load.steps = builders[index]().Build(world).GetEnumerator();
        return load;
    }

    /// <summary>Runs one build step; true when the build has finished.</summary>
    private bool RunStep(SceneLoad load)
    {
        var saved = world.buildingObjects;
        var savedIndex = world.buildingSceneIndex;
        world.buildingObjects = load.built;
        world.buildingSceneIndex = load.SceneIndex;
        try
        {
            if (load.steps!.MoveNext())
            {
                load.Progress = Mathx.Clamp(load.steps.Current, 0f, 0.99f);
                return false;
            }
            load.Progress = 1f;
            return true;
        }
        finally
        {
            world.buildingObjects = saved;
            world.buildingSceneIndex = savedIndex;
        }
    }

    private void Activate(SceneLoad load)
    {
        load.steps?.Dispose();
        world.RemoveSceneObjects(new HashSet<SceneObject>(load.built));
        world.Physics.OnSceneChanged();
        CurrentIndex = load.SceneIndex;
        LoadCount++;
        world.ActivateBuiltObjects(load.built);
        load.IsDone = true;
        load.Progress = 1f;
        SceneLoaded?.Invoke(load.SceneIndex);
    }
}
