namespace Game.Sound;

/// <summary>Turns the trowel's travel into scrape grains: one every
/// <see cref="GrainSpacing"/> world units, each as loud and bright as the speed it was made
/// at, so the scrape runs, speeds and stops with the trowel.</summary>
public sealed class ScrapeGrains
{
    public const float GrainSpacing = 0.12f;

    private readonly float fullSpeed;
    private float travelled = GrainSpacing;

    public ScrapeGrains(float fullSpeed) => this.fullSpeed = fullSpeed;

    public void Moved(float distance, float deltaTime)
    {
        if (distance <= 0f || deltaTime <= 0f) return;
        travelled += distance;
        if (travelled < GrainSpacing) return;
        travelled %= GrainSpacing;
        GameSounds.TrowelScrape(distance / deltaTime, fullSpeed);
    }

    /// <summary>A fresh sweep starts a grain with its first movement.</summary>
    public void Reset() => travelled = GrainSpacing;
}
