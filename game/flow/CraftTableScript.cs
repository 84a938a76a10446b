/*
 * Keeps the bench's meshes, colliders, materials and decorations in step with the current level
 * and stage. InitializeTable supplies the tools and skin, SetJewelryTable loads a level, and the
 * Init methods prepare single stages as play moves on. The delayed table break runs as a routine
 * held in hammerRoutine, which level and chipping set-up stop so that it cannot fire late. The
 * current level index selects the broken table that these steps reset or show. Colour choices
 * arrive through a GameLogic event while the bench is enabled.
 */
using System.Collections;
using System.Numerics;
using Game.Crafting;
using Game.Data;
using Game.Sound;

namespace Game.Flow;

/// <summary>The workbench of a level: the piece, the mould table, the broken table, the theme
/// decorations and the tools. Sets the bench up for each level and prepares each stage.</summary>
public sealed class CraftTableScript : Behaviour
{
    public const float HammerBreakDelay = 0.2f;
    public const float ChippingLiftSeconds = 0.25f;

    public static CraftTableScript? Instance { get; private set; }

    public Texture? Texture;
    public MeshFilter? Jewelry;
    public MeshCollider? JewelryMeshCollider;
    public MeshFilter? JewelryTable;
    public MeshCollider? JewelryTableMeshCollider;
    public Renderer? TableRenderer;
    public Renderer? JewelryTableRenderer;
    public Renderer? JewelryTableBGRenderer;
    public Animator? JewelryAnimator;
    /// <summary>
    /// Indexed by level index; a short array or an empty slot means that level has no broken table.
    /// </summary>
    public BrokenTable?[] BrokenTables = Array.Empty<BrokenTable?>();
    /// <summary>
    /// Indexed by the skin's Index, so the order must match the table skins.
    /// </summary>
    public SceneObject?[] EnvironmentSkins = Array.Empty<SceneObject?>();
    public SkinStore SkinStore = new();

    private JewelryScript? jewelryScript;
    /// <summary>
    /// The piece's authored position and scale, recorded once in Awake because later stages move
    /// the piece and each level must start from the same pose.
    /// </summary>
    private Vector3 initialJewelryPosition;
    private Vector3 initialJewelryScale = Vector3.One;
    private FillingGun? fillingGun;
    private TrowelTool? trowelTool;
    private HammerTool? hammerTool;
    private ChippingTool? chippingTool;
    private Sponge? sponge;
    private int currentLevelIndex;
    /// <summary>
    /// The pending table break. It is stopped before each new start, so at most one is waiting.
    /// </summary>
    private Routine? hammerRoutine;

    public int CurrentLevelIndex => currentLevelIndex;

    /// <summary>
    /// Looked up afresh on each read, so it follows currentLevelIndex at once; null when the level
    /// has no table.
    /// </summary>
    public BrokenTable? CurrentBrokenTable => BrokenTableAt(currentLevelIndex);

    protected override void Awake()
    {
        Instance = this;
        if (Jewelry != null)
        {
            initialJewelryPosition = Jewelry.Transform.LocalPosition;
            initialJewelryScale = Jewelry.Transform.LocalScale;
            jewelryScript = Jewelry.GetComponent<JewelryScript>();
        }
    }

    /// <summary>
    /// The event is static and outlives this bench, so the subscription must be paired with the
    /// removal in OnDisable.
    /// </summary>
    protected override void OnEnable() => GameLogic.onColorSelected += HandleColorSelected;

    protected override void OnDisable() => GameLogic.onColorSelected -= HandleColorSelected;

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this bench, so a late destroy cannot wipe out a
        // newer instance.
        if (Instance == this) Instance = null;
    }

    /// <summary>Takes the five tools at a level start and applies the selected skins.</summary>
    public void InitializeTable(FillingGun? filling, TrowelTool? trowel, HammerTool? hammer, ChippingTool? chipping, Sponge? spongeTool)
    {
        fillingGun = filling;
        trowelTool = trowel;
        hammerTool = hammer;
        chippingTool = chipping;
        sponge = spongeTool;
        // Must follow the assignments above, or the refresh would go to the previous gun.
        fillingGun?.RefreshFiller();
        var skin = SkinStore.TableSkinAt(DataManager.SelectedTableSkinIndex);
        // With no skin at the selected index, the bench keeps the materials it has.
        if (skin != null) RefreshTable(skin);
    }

    /// <summary>Sets the bench up for a level.</summary>
    public void SetJewelryTable(Mesh? jewelry, Mesh? jewelryTable, int levelIndex)
    {
        if (Jewelry != null)
        {
            // Undoes the chipping lift, which leaves the piece at local zero.
            var t = Jewelry.Transform;
            t.LocalPosition = initialJewelryPosition;
            t.LocalScale = initialJewelryScale;
            t.LocalRotation = Quaternion.Identity;
            Jewelry.Mesh = jewelry;
        }
        if (JewelryMeshCollider != null) JewelryMeshCollider.SharedMesh = jewelry;
        if (JewelryTableMeshCollider != null) JewelryTableMeshCollider.SharedMesh = jewelryTable;
        if (JewelryTable != null) JewelryTable.Mesh = jewelryTable;
        // Shown again here because the hammer routine hides both this background and the whole
        // mould.
        if (JewelryTableBGRenderer != null) JewelryTableBGRenderer.Enabled = true;
        // Must be set before the reset at the end, which finds the broken table through this
        // index.
        currentLevelIndex = levelIndex;
        JewelryTable?.SceneObject.SetActive(true);
        jewelryScript?.ClearSurface(Texture, Color.White);
        if (JewelryAnimator != null) JewelryAnimator.Enabled = false;
        // A table still waiting to break belongs to the level just left.
        StopRoutine(hammerRoutine);
        CurrentBrokenTable?.Reset();
    }

    public void InitTrowelState()
    {
        trowelTool?.Reset();
        GameScreens.Current.OpenHoldHand();
    }

    /// <summary>Run at the first hammer impact: the table breaks a moment later.</summary>
    public void InitHammerState()
    {
        hammerTool?.PlayAnimation();
        if (Jewelry != null) Jewelry.Transform.LocalScale = initialJewelryScale;
        // A repeated call restarts the wait: calls at 0 s and 0.1 s break the table once, at 0.3
        // s.
        StopRoutine(hammerRoutine);
        hammerRoutine = StartRoutine(InitHammerRoutine());
    }

    /// <summary>Frees the piece: the broken table goes and the piece rises to the centre, then
    /// <paramref name="onComplete"/> runs.</summary>
    public void InitChippingState(Action? onComplete)
    {
        trowelTool?.Reset();
        // Chipping may begin within the 0.2 s delay; a break still pending would bring the broken
        // table back after the reset below.
        StopRoutine(hammerRoutine);
        CurrentBrokenTable?.Reset();
        if (Jewelry == null)
        {
            // With no piece to lift, the callback runs at once, so the caller's next step still
            // happens.
            onComplete?.Invoke();
            return;
        }
        Jewelry.Transform.TweenLocalPosition(Vector3.Zero, ChippingLiftSeconds).OnComplete(() => onComplete?.Invoke());
    }

    public void InitSpongeState() => chippingTool?.Reset();

    /// <summary>Applies a table skin to the table, the mould, every broken table and the decorations.</summary>
    public void RefreshTable(SkinData skin)
    {
        if (TableRenderer != null) TableRenderer.SharedMaterial = skin.TableMaterial;
        if (JewelryTableRenderer != null) JewelryTableRenderer.SharedMaterial = skin.JewelryTableMaterial;
        if (JewelryTableBGRenderer != null) JewelryTableBGRenderer.SharedMaterial = skin.JewelryTableBGMaterial;
        // A null material leaves the broken tables as they are, whereas the three renderers above
        // take whatever the skin holds.
        if (skin.JewelryTableMaterial != null)
            foreach (var broken in BrokenTables) broken?.UpdateMaterial(skin.JewelryTableMaterial);
        // Switches on the set at the skin's index and the others off: Index 1 of three gives off,
        // on, off. An index past the end hides them all.
        for (int j = 0; j < EnvironmentSkins.Length; j++) EnvironmentSkins[j]?.SetActive(j == skin.Index);
    }

    public void RefreshFiller() => fillingGun?.RefreshFiller();

    /// <summary>
    /// Swaps the whole mould for the broken table after the delay. The table is looked up after the
    /// wait, so it is the one for the level current at that moment.
    /// </summary>
    private IEnumerator InitHammerRoutine()
    {
        yield return new WaitForSeconds(HammerBreakDelay);
        JewelryTable?.SceneObject.SetActive(false);
        GameSounds.PieceBreak(wholeMould: true);
        CurrentBrokenTable?.SceneObject.SetActive(true);
        if (JewelryTableBGRenderer != null) JewelryTableBGRenderer.Enabled = false;
    }

    private BrokenTable? BrokenTableAt(int index) =>
        index >= 0 && index < BrokenTables.Length ? BrokenTables[index] : null;

    private void HandleColorSelected(Material color, Material shine)
    {
        // The piece takes the shine material and the sponge the plain colour; the piece's surface
        // is then cleared again with the bench texture.
        jewelryScript?.ChangeColor(shine);
        jewelryScript?.ClearSurface(Texture, Color.White);
        sponge?.ChangeColor(color);
    }

    internal static void ResetStatics() => Instance = null;
}
