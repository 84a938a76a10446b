namespace Engine.Tests;

/// <summary>The engine's reset clears every static that holds state; what it keeps is named here
/// with the reason, so that a new static without a reset fails this test.</summary>
[Collection("Static state")]
public sealed class EngineStaticsTests : IDisposable
{
    private static readonly Dictionary<string, string> Kept = new()
    {
        ["Engine.World.t_current"] = "the current world: a new world replaces it",
        ["Engine.World.s_default"] = "the current world: a new world replaces it",
        ["Engine.Prefs.s_store"] = "the preferences store the host put in place",
        ["Engine.Profile.s_directory"] = "the profile folder the host chose",
        ["Engine.Content.s_root"] = "the content folder the host chose",
        ["Engine.Graphics.Backend"] = "the graphics back end of the host's window",
        ["Engine.RaylibAudio.s_mixer"] = "the open sound device's mixer, closed by its host",
        ["Engine.Rendering.Gpu.GlInfo.s_blitLooked"] = "what the graphics driver offers: the same for the whole process",
        ["Engine.Rng.s_random"] = "the random numbers, which the host seeds",
        ["Engine.AppLog.s_wakeRequested"] = "the log's writer, which lives as long as the process",
        ["Engine.AppLog.s_writer"] = "the log's writer, which lives as long as the process",
        ["Engine.AppLog.s_file"] = "the log's file, opened by the host",
        ["Engine.AppLog.s_filePath"] = "the log's file, opened by the host",
        ["Engine.AppLog.s_fileBytes"] = "the log's file, opened by the host",
        ["Engine.AppLog.s_unwritten"] = "the log's writer, which lives as long as the process",
        ["Engine.AppLog.Lines"] = "the log's queue, emptied by its writer",
        ["Engine.AppLog.MessageLogged"] = "listeners take themselves off (the console's reset detaches the console)",
        ["Engine.AppLog.EchoToStandardError"] = "a setting of the host",
        ["Engine.AppLog.StandardErrorLevel"] = "a setting of the host",
        ["Engine.AppLog.CaptureStackTraces"] = "a setting of the host",
        ["Engine.DeviceInfo.ScreenWidth"] = "the window's size, set by the host",
        ["Engine.DeviceInfo.ScreenHeight"] = "the window's size, set by the host",
        ["Engine.DeviceInfo.Dpi"] = "the window's density, set by the host",
        ["Engine.DeviceInfo.AppVersion"] = "a fact of the build",
        ["Engine.DeviceInfo.PackageName"] = "a fact of the build",
        ["Engine.DeviceInfo.Platform"] = "a fact of the build",
        ["Engine.Rendering.Material.s_nextId"] = "ids stay unique across worlds",
        ["Engine.Rendering.Texture.s_nextId"] = "ids stay unique across worlds",
        ["Engine.SceneObject.s_layerChanges"] = "a count physics scenes compare with what they saw: it only grows",
        ["Engine.UI.ExecuteEvents.t_pool"] = "spare lists, empty when handed back",
        ["Engine.UI.Font.s_game"] = "the game's font, found once",
        ["Engine.UI.Font.s_gameLookup"] = "the game's font, found once",
        ["Engine.UI.Font.s_byName"] = "fonts loaded from files that do not change",
        ["Engine.UI.UiSprites.s_cache"] = "sprites drawn from fixed recipes",
        ["Engine.Rendering.ShaderProperty.s_ids"] = "property names and their ids: the same for the whole process",
        ["Engine.Rendering.ShaderProperty.s_names"] = "property names and their ids: the same for the whole process",
        ["Engine.HookTable.Cache"] = "which types have which hooks: the same for the whole process",
        ["Engine.Animation.Animator.s_methods"] = "which types have which methods: the same for the whole process",
    };

    public void Dispose() => Statics.ResetAll();

    [Fact]
    public void TheResetClearsEveryStaticThatHoldsState() =>
        StaticsAudit.AssertCleared(typeof(EngineStatics).Assembly, EngineStatics.Reset, Kept.Keys);
}
