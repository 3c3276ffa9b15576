namespace Skyfowl.Engine.Tests.Support;

/// <summary>A headless host with a journal, for tests that follow hooks across frames.</summary>
public sealed class TestWorld : IDisposable
{
    public TestWorld(Action<World>? registerScenes = null)
    {
        Host = new HeadlessHost(registerScenes: registerScenes);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public List<string> Journal { get; } = new();

    public Recorder Add(string name, Transform? parent = null, Action<Recorder>? configure = null)
    {
        var obj = World.CreateObject(name, parent);
        return obj.AddComponent<Recorder>(r =>
        {
            r.Journal = Journal;
            configure?.Invoke(r);
        });
    }

    /// <summary>Steps frames, writing "#n" (the frame number) into the journal before each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Journal.Add($"#{World.Time.FrameCount + 1}");
            Host.Step();
        }
    }

    public string Read() => string.Join(" ", Journal);

    public void Dispose() => Host.Dispose();
}
