/*
 * Hands the engine's assembly, its reset method and a list of exceptions to
 * StaticsAudit.AssertCleared, which does the checking. Kept holds the exceptions, each with the
 * reason why its value may outlive a reset. A new static in the engine therefore needs either a
 * place in the reset or an entry here. The class shares its collection with the other tests that
 * use static state, so xUnit does not run them in parallel with the audit.
 */
namespace Engine.Tests;

/// <summary>The engine's reset clears every static that holds state; what it keeps is named here
/// with the reason, so that a new static without a reset fails this test.</summary>
[Collection("Static state")]
public sealed class EngineStaticsTests : IDisposable
{
    /// <summary>
    /// A key is the full name of the declaring type, a dot and the member's name. These are plain
    /// strings, so renaming a member, type or namespace in the engine means changing the key by
    /// hand; the compiler will not point it out. The indexer form accepts a key twice and keeps the
    /// later reason without an error. Before adding an entry, make sure that the value may really
    /// pass from one world to the next.
    /// </summary>
    private static readonly Dictionary<string, string> Kept = new()
    {
        ["Engine.Core.World.t_current"] = "the current world: a new world replaces it",
        ["Engine.Core.World.s_default"] = "the current world: a new world replaces it",
        ["Engine.Platform.Prefs.s_store"] = "the preferences store the host put in place",
        ["Engine.Platform.Profile.s_directory"] = "the profile folder the host chose",
        ["Engine.Platform.Content.s_root"] = "the content folder the host chose",
        ["Engine.Rendering.Graphics.Backend"] = "the graphics back end of the host's window",
        ["Engine.Audio.RaylibAudio.s_mixer"] = "the open sound device's mixer, closed by its host",
        ["Engine.Rendering.Gpu.GlInfo.s_blitLooked"] = "what the graphics driver offers: the same for the whole process",
        ["Engine.Platform.DisplayCheck.s_held"] = "the connection to the X display the host holds until its window opens",
        ["Engine.Core.Rng.s_random"] = "the random numbers, which the host seeds",
        ["Engine.Platform.AppLog.s_filePath"] = "the log's file, opened by the host",
        ["Engine.Platform.AppLog.s_fileBytes"] = "the log's file, opened by the host",
        ["Engine.Platform.AppLog.MessageLogged"] = "listeners take themselves off (the console's reset detaches the console)",
        ["Engine.Platform.AppLog.EchoToStandardError"] = "a setting of the host",
        ["Engine.Platform.AppLog.StandardErrorLevel"] = "a setting of the host",
        ["Engine.Platform.AppLog.CaptureStackTraces"] = "a setting of the host",
        ["Engine.Platform.DeviceInfo.ScreenWidth"] = "the window's size, set by the host",
        ["Engine.Platform.DeviceInfo.ScreenHeight"] = "the window's size, set by the host",
        ["Engine.Platform.DeviceInfo.Dpi"] = "the window's density, set by the host",
        ["Engine.Platform.DeviceInfo.AppVersion"] = "a fact of the build",
        ["Engine.Platform.DeviceInfo.PackageName"] = "a fact of the build",
        ["Engine.Platform.DeviceInfo.Platform"] = "a fact of the build",
        ["Engine.Rendering.Material.s_nextId"] = "ids stay unique across worlds",
        ["Engine.Rendering.Texture.s_nextId"] = "ids stay unique across worlds",
        ["Engine.Core.SceneObject.s_layerChanges"] = "a count physics scenes compare with what they saw: it only grows",
        ["Engine.UI.Events.ExecuteEvents.t_pool"] = "spare lists, empty when handed back",
        ["Engine.UI.Text.Font.s_game"] = "the game's font, found once",
        ["Engine.UI.Text.Font.s_gameLookup"] = "the game's font, found once",
        ["Engine.UI.Text.Font.s_byName"] = "fonts loaded from files that do not change",
        ["Engine.UI.Sprites.UiSprites.s_cache"] = "sprites drawn from fixed recipes",
        ["Engine.Rendering.ShaderProperty.s_ids"] = "property names and their ids: the same for the whole process",
        ["Engine.Core.HookTable.Cache"] = "which types have which hooks: the same for the whole process",
        ["Engine.Animation.Animator.s_methods"] = "which types have which methods: the same for the whole process",
    };

    /// <summary>
    /// xUnit creates an instance for each test and disposes it afterwards, even when the assertion
    /// fails, so this wider reset runs whatever state the audit left behind.
    /// </summary>
    public void Dispose() => Statics.ResetAll();

    /// <summary>
    /// The reset is passed as a method and not called here, which leaves its timing to the audit.
    /// Only the keys go in, so the reasons have no effect on the result.
    /// </summary>
    [Fact]
    public void TheResetClearsEveryStaticThatHoldsState() =>
        StaticsAudit.AssertCleared(typeof(EngineStatics).Assembly, EngineStatics.Reset, Kept.Keys);
}
