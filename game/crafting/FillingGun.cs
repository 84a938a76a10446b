/*
 * Keeps the gun's look in step with the player's choices. The filler skin is read from DataManager
 * each time the gun is enabled, and the stream's material follows onColorSelected, which is heard
 * only while the gun is enabled.
 */
using Game.Data;
using Game.Flow;

namespace Game.Crafting;

/// <summary>The filling gun: its recoil animation, its stream of filler and its skins.</summary>
public sealed class FillingGun : OneShotAnimation
{
    public ParticleSystem? ParticleSystem;
    public ParticleSystemRenderer? StreamRenderer;
    public SceneObject?[] FillerSkins = Array.Empty<SceneObject?>();

    protected override void Awake() => Animator ??= GetComponentInChildren<Animator>(includeInactive: true);

    protected override void OnEnable()
    {
        base.OnEnable();
        GameLogic.onColorSelected += HandleColorSelected;
        RefreshFiller();
    }

    protected override void OnDisable() => GameLogic.onColorSelected -= HandleColorSelected;

    /// <summary>Shows the selected filler skin and hides the others.</summary>
    public void RefreshFiller()
    {
        int selected = DataManager.SelectedFillerSkinIndex;
        // Null entries are skipped, and an index outside the array hides every skin.
        for (int i = 0; i < FillerSkins.Length; i++) FillerSkins[i]?.SetActive(i == selected);
    }

    public void PlayParticle()
    {
        // FillControl may call this on every frame of drag, so a stream already playing is left
        // alone.
        if (ParticleSystem is { IsPlaying: false } ps) ps.Play();
    }

    public void StopParticle() => ParticleSystem?.Stop();

    private void HandleColorSelected(Material color, Material shine)
    {
        if (StreamRenderer != null) StreamRenderer.SharedMaterial = color;
    }
}
