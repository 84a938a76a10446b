using System.Collections.Concurrent;
using System.Numerics;
using Game.Crafting;
using Game.Data;
using Game.Flow;
using Game.Sound;
using Utilities.Coroutines;

namespace Game.Scene;

/// <summary>Builds the main scene: the camera and light, the game objects, the bench with its
/// pieces, broken tables and theme decorations, the tool holder, the bubble pool and the effects.</summary>
public static class MainSceneBuilder
{
    public const string SceneName = "Main";

    /// <summary>The bubble template's radius before its random scale of 0.175 to 0.275.</summary>
    public const float BubbleRadius = 0.65f;

    /// <summary>Builds the scene from the shipped content; returns the objects the tests and the bot reach.</summary>
    public static MainSceneParts Build() => Build(GameContent.Load());

    public static MainSceneParts Build(GameContent content)
    {
        var materials = new GameMaterials(content);
        var effects = new EffectTemplates(materials);
        var parts = new MainSceneParts();

        new SceneObject("GameManager").AddComponent<GameManager>();
        new SceneObject("CoroutineManager").AddComponent<CoroutineManager>();
        new SceneObject("GameSounds").AddComponent<GameSoundHooks>();
        var mainCamera = BuildCamera();
        parts.Camera = mainCamera;
        var light = new SceneObject("Sun");
        light.Transform.LocalRotation = LookRotation(Vector3.Normalize(new Vector3(-0.35f, -1f, 0.55f)));
        light.AddComponent<Light>().Color = new Color(1f, 0.96f, 0.9f);

        // The first skins must be unlocked before a level start can offer a theme.
        var logic = new SceneObject("GameLogic").AddComponent<GameLogic>();
        var skins = BuildSkinStore(content, materials);
        logic.SkinStore = skins;
        logic.ColorSprites = Pictures(content.Colors.Count, i => ContentPictures.Swatch($"colour {content.Colors[i].Name}", content.Colors[i].Color)).Select(p => (Sprite?)p).ToArray();
        logic.CameraAnimator = mainCamera.Animator;

        var bench = new SceneObject("Bench");
        bench.Transform.LocalPosition = BenchLayout.BenchOrigin;
        var craft = bench.AddComponent<CraftTableScript>();
        craft.SkinStore = skins;
        craft.Texture = ResidueTexture();
        var anchor = new SceneObject("JewelryAnchor");
        anchor.Transform.LocalPosition = BenchLayout.JewelryAnchor;
        var benchBuilder = new BenchBuilder(materials);
        var dressing = benchBuilder.BuildBench(craft, bench, anchor);
        logic.JewelryAnimator = craft.JewelryAnimator;

        var brokenRoot = new SceneObject("BrokenTables");
        brokenRoot.SetParent(bench);
        var levels = content.Levels;
        int tableSlots = levels.Count == 0 ? 0 : levels.Max(l => l.LevelIndex) + 1;
        var broken = new BrokenTable?[tableSlots];
        var geometry = LevelGeometry(levels, materials.ShineMaterials[0].Color);
        for (int i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            if (level.LevelIndex < 0) continue;
            var made = geometry[i]!.GetAwaiter().GetResult();
            broken[level.LevelIndex] = benchBuilder.BuildLevel(level, made, brokenRoot, materials.ShineMaterials[0]);
            dressing.Parts[level.LevelIndex] = made.MouldParts;
        }
        craft.BrokenTables = broken;

        var environment = new EnvironmentBuilder(materials);
        var envRoot = new SceneObject("Environment");
        envRoot.SetParent(bench);
        craft.EnvironmentSkins = content.TableSkins.Select((s, i) => (SceneObject?)environment.Build(s.Environment, envRoot, i)).ToArray();

        var input = new ToolBuilder(materials, effects).BuildHolder(new SceneObject("Tools"), Math.Max(1, content.FillerSkins.Count));
        input.MainCamera = mainCamera;
        input.JewelyTransform = craft.Jewelry?.SceneObject;
        parts.Input = input;

        var pool = new SceneObject("BubblePool").AddComponent<BubblePool>();
        pool.BubbleObject = BubbleTemplate(materials);
        parts.Pool = pool;

        var particles = new SceneObject("ParticleManager");
        var manager = particles.AddComponent<ParticleManager>();
        manager.FillingPool = new ParticlePool(Container("FillingEffects", particles), effects.Filling);
        manager.ChippingPool = new ParticlePool(Container("ChippingEffects", particles), effects.Chipping);
        manager.DustPool = new ParticlePool(Container("DustEffects", particles), effects.Dust);
        manager.BrokenPool = new ParticlePool(Container("BrokenEffects", particles), effects.Broken);
        parts.Particles = manager;

        var levelManager = new SceneObject("LevelManager").AddComponent<LevelManager>();
        levelManager.Levels.AddRange(levels);
        levelManager.SelectedColorMaterial = materials.ColorMaterials[0];
        levelManager.SelectedColorShineMaterial = materials.ShineMaterials[0];
        parts.Levels = levelManager;
        parts.Craft = craft;

        parts.Colors = materials.ColorMaterials.Zip(materials.ShineMaterials).ToArray();
        return parts;
    }

    private static readonly ConcurrentDictionary<(string Piece, int Pieces, int Index), Task<BenchBuilder.LevelGeometry>> s_prepared = new();

    private static Task? s_preparing;

    /// <summary>Reads the shipped content and starts making its levels' meshes and thumbnails on
    /// worker threads, all away from the calling thread: the start-up scene calls it, so that the
    /// main scene finds them made.</summary>
    public static void PrepareLevels() => s_preparing ??= Task.Run(() => PrepareLevels(GameContent.Load()));

    /// <summary>Starts making the levels' meshes and thumbnails on worker threads, so that a main
    /// scene built later from the same levels finds them made. Each prepared level serves one
    /// build; later builds make their own.</summary>
    public static void PrepareLevels(GameContent content)
    {
        var metal = GameMaterials.FirstShine(content);
        foreach (var level in content.Levels)
        {
            if (level.LevelIndex < 0) continue;
            s_prepared.TryAdd(Key(level), Task.Run(() => BenchBuilder.Geometry(level, metal)));
        }
    }

    private static (string, int, int) Key(LevelData level) => (level.Piece, level.BrokenPieceCount, level.LevelIndex);

    /// <summary>Each level's meshes: the prepared ones, the others made side by side now.</summary>
    private static Task<BenchBuilder.LevelGeometry>?[] LevelGeometry(IReadOnlyList<LevelData> levels, Color metal)
    {
        Interlocked.Exchange(ref s_preparing, null)?.GetAwaiter().GetResult();
        var made = new Task<BenchBuilder.LevelGeometry>?[levels.Count];
        for (int i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            if (level.LevelIndex < 0) continue;
            made[i] = s_prepared.TryRemove(Key(level), out var prepared) ? prepared : Task.Run(() => BenchBuilder.Geometry(level, metal));
        }
        return made;
    }

    private static MainCamera BuildCamera()
    {
        // The dolly stands where the window's framing puts it; the camera's animations move the rig inside it.
        var dolly = new SceneObject("CameraDolly");
        var framing = dolly.AddComponent<CameraFraming>();
        framing.ViewRotation = LookRotation(Vector3.Normalize(BenchLayout.CameraTarget - BenchLayout.CameraPosition));
        var rig = new SceneObject("MainCamera") { Tag = Camera.MainCameraTag };
        rig.SetParent(dolly);
        rig.Transform.LocalPosition = Vector3.Zero;
        rig.Transform.LocalRotation = Quaternion.Identity;
        var camera = rig.AddComponent<Camera>();
        camera.FieldOfView = BenchLayout.CameraFieldOfView;
        camera.BackgroundColor = Color.Hex("#fde3ee");
        camera.BackgroundBottomColor = Color.Hex("#d9e6fb");
        var animator = rig.AddComponent<Animator>();
        Clips.Camera(animator, Vector3.Zero);
        var main = rig.AddComponent<MainCamera>();
        main.Animator = animator;
        main.Camera = camera;
        framing.Camera = camera;
        framing.Frame();
        return main;
    }

    /// <summary>Draws <paramref name="count"/> pictures side by side on worker threads.</summary>
    private static Sprite[] Pictures(int count, Func<int, Sprite> draw)
    {
        var drawing = new Task<Sprite>[count];
        for (int i = 0; i < count; i++)
        {
            int at = i;
            drawing[i] = Task.Run(() => draw(at));
        }
        return drawing.Select(t => t.GetAwaiter().GetResult()).ToArray();
    }

    private static SkinStore BuildSkinStore(GameContent content, GameMaterials materials)
    {
        // Each skin has an icon and a locked icon: even places hold the one, odd places the other.
        var tableIcons = Pictures(content.TableSkins.Count * 2, i =>
        {
            var s = content.TableSkins[i / 2];
            return ContentPictures.TableIcon(s.Tag, s.Table, s.JewelryTable, s.JewelryTableBG, locked: i % 2 == 1, s.Environment);
        });
        var fillerIcons = Pictures(content.FillerSkins.Count * 2, i =>
        {
            var s = content.FillerSkins[i / 2];
            return ContentPictures.FillerIcon(s.Tag, s.Body, s.Accent, locked: i % 2 == 1);
        });
        return BuildSkinStore(content, materials, tableIcons, fillerIcons);
    }

    private static SkinStore BuildSkinStore(GameContent content, GameMaterials materials, Sprite[] tableIcons, Sprite[] fillerIcons) => new()
    {
        DeathCoin = ContentPictures.Coin("coin grey", affordable: false),
        NormalCoin = ContentPictures.Coin("coin", affordable: true),
        NormalCoinColor = content.NormalCoinColor,
        NormalCoinColorShadow = content.NormalCoinColorShadow,
        DeathCoinColor = content.DeathCoinColor,
        DeathCoinColorShadow = content.DeathCoinColorShadow,
        EarnCoinColor = content.EarnCoinColor,
        EarnCoinColorShadow = content.EarnCoinColorShadow,
        TableSkins = content.TableSkins.Select((s, i) => new SkinData
        {
            Tag = s.Tag,
            Index = i,
            Name = s.Name,
            Icon = tableIcons[2 * i],
            LockedIcon = tableIcons[2 * i + 1],
            TableMaterial = materials.Tables[i],
            JewelryTableMaterial = materials.Moulds[i],
            JewelryTableBGMaterial = materials.MouldInners[i],
        }).ToArray(),
        FillerSkins = content.FillerSkins.Select((s, i) => new SkinData
        {
            Tag = s.Tag,
            Index = i,
            Name = s.Name,
            Icon = fillerIcons[2 * i],
            LockedIcon = fillerIcons[2 * i + 1],
        }).ToArray(),
        tableSkinPrices = content.TableSkinPrices,
        fillerSkinPrices = content.FillerSkinPrices,
    };

    /// <summary>A glossy bubble on the bubble layer whose landing ends with a parameterless event.</summary>
    private static Template<BubbleScript> BubbleTemplate(GameMaterials materials)
    {
        var mesh = Primitives.LowSphere(BubbleRadius, "bubble");
        return new Template<BubbleScript>(o =>
        {
            o.Layer = BenchBuilder.BubbleLayer;
            o.AddComponent<SphereCollider>().Radius = BubbleRadius;
            var shape = new SceneObject("Shape");
            shape.SetParent(o);
            shape.AddComponent<MeshFilter>().SharedMesh = mesh;
            var renderer = shape.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = materials.Bubble;
            var animator = shape.AddComponent<Animator>();
            animator.AddState(BubbleScript.LandingState, Clips.BubbleLanding(""));
            var relay = shape.AddComponent<AnimEventTriggerDetector>();
            var bubble = o.AddComponent<BubbleScript>();
            bubble.Animator = animator;
            bubble.Collider = o.GetComponent<Collider>();
            bubble.Renderers = new Renderer[] { renderer };
            bubble.EventRelay = relay;
            return bubble;
        });
    }

    /// <summary>The dull film of dried filler on a freed piece; the sponge wipes it off to the metal.</summary>
    private static Texture2D ResidueTexture()
    {
        const int n = 64;
        var t = new Texture2D(n, n, "filler residue");
        var random = new System.Random(5);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float mottle = 0.5f + 0.5f * MathF.Sin(x * 0.31f + MathF.Sin(y * 0.23f) * 2f) * MathF.Cos(y * 0.27f);
                float v = 0.5f + 0.08f * mottle + (float)random.NextDouble() * 0.06f;
                t.SetPixel(x, y, new Color(v * 0.97f, v * 0.95f, v * 1.04f, 1f));
            }
        t.Apply();
        return t;
    }

    private static SceneObject Container(string name, SceneObject parent)
    {
        var o = new SceneObject(name);
        o.SetParent(parent);
        return o;
    }

    /// <summary>The rotation that turns +z to <paramref name="forward"/> with +y kept up.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        var f = Vector3.Normalize(forward);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f));
        var up = Vector3.Cross(f, right);
        var m = new Matrix4x4(right.X, right.Y, right.Z, 0, up.X, up.Y, up.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.CreateFromRotationMatrix(m);
    }
}
