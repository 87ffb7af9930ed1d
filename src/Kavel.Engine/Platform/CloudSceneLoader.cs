namespace Kavel.Engine;

/// <summary>
/// Loads <see cref="SceneName"/> once the cloud store is ready (the first scene waits on it before the
/// menu). <see cref="LoadNow"/> loads without waiting, for a time-out. Either way the scene is asked for
/// once only; the load itself happens at the end of the frame.
/// </summary>
public sealed class CloudSceneLoader : Behaviour
{
    public string SceneName = "";

    [NotCopied] bool requested;

    public bool Requested => requested;

    protected override void Update()
    {
        if (!requested && CloudStore.IsReady) Load("the cloud store is ready");
    }

    /// <summary>Loads the scene now, ready or not.</summary>
    public void LoadNow() => Load("asked to load now");

    void Load(string why)
    {
        if (requested) return;
        requested = true;
        Log.Info($"Cloud scene loader: loading '{SceneName}' ({why})");
        SceneManager.LoadScene(SceneName);
    }
}
