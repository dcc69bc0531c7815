using HeapHustle.Platform;

namespace HeapHustle.Scenery;

/// <summary>
/// The scenery behind the play field: the single-player and two-player looks, the clouds and stars, and the
/// fireworks launcher, switched by the game controller and the camera with a few calls.
/// </summary>
public sealed class BackgroundManager : Component
{
    public GameObject singlePlayMode = null!;
    public GameObject pvpMode = null!;
    public GameObject allClouds = null!;
    public GameObject allStars = null!;
    public Cloud[] clouds = Array.Empty<Cloud>();
    public Fireworks fireworks = null!;
    /// <summary>Cloud tints of the two looks: white by day, warm in the evening light of the two-player sky.</summary>
    public Color singleCloudColor = Color.White;
    public Color pvpCloudColor = Color.White;

    public Fireworks Fireworks => fireworks;
    public bool IsPvPMode => pvpMode.ActiveSelf && !singlePlayMode.ActiveSelf;

    protected internal override void Start() => SetSinglePlayMode();

    public void SetSinglePlayMode()
    {
        singlePlayMode.SetActive(true);
        pvpMode.SetActive(false);
        TintClouds(singleCloudColor);
    }

    public void SetPvPMode()
    {
        singlePlayMode.SetActive(false);
        pvpMode.SetActive(true);
        TintClouds(pvpCloudColor);
    }

    /// <summary>The camera's height while it rises: every cloud may step to stay around it.</summary>
    public void UpdatePosition(float height)
    {
        foreach (var cloud in clouds) cloud.UpdateHeight(height);
    }

    public void ShowClouds() => allClouds.SetActive(true);
    public void HideClouds() => allClouds.SetActive(false);
    public void ShowStarts() => allStars.SetActive(true);
    public void HideStarts() => allStars.SetActive(false);

    public void ResetAll()
    {
        // Hidden clouds go home; clouds still on show (a continue) stay where the camera left them.
        if (!allClouds.ActiveInHierarchy)
            foreach (var cloud in clouds) cloud.ResetAll();
        allClouds.SetActive(true);
        allStars.SetActive(true);
        SetSinglePlayMode();
        // A restart never leaves a celebration running in the sky of the next run.
        fireworks?.Clear();
    }

    void TintClouds(Color color)
    {
        foreach (var cloud in clouds)
            if (cloud.GetComponent<SpriteRenderer>() is { } sprite) sprite.Color = color;
    }
}
