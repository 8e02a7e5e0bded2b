using Emberline.Engine.Scene;

namespace Emberline.Game.Props;

/// <summary>
/// Shows or hides the frozen props below it. The props start hidden; this shows them before the
/// first frame, so they stand in the street when a level starts.
/// </summary>
public sealed class UnfreezeManager : Component
{
    /// <summary>The manager created last.</summary>
    public static UnfreezeManager? Instance { get; private set; }

    public UnfreezeOnCollision[] UnfreezeRigidbodies = [];

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        PopulateList();
        ShowAllPhysicalObjects();
    }

    public void PopulateList() => UnfreezeRigidbodies = GetComponentsInChildren<UnfreezeOnCollision>();

    public void HideAllPhysicalObjects()
    {
        foreach (UnfreezeOnCollision p in UnfreezeRigidbodies)
            if (!IsNullOrDestroyed(p)) p.Hide();
    }

    public void ShowAllPhysicalObjects()
    {
        foreach (UnfreezeOnCollision p in UnfreezeRigidbodies)
            if (!IsNullOrDestroyed(p)) p.Show();
    }
}
