/*
 * Lets the bot play a scene up to a chosen stage and then checks details of that stage: the order
 * and sweeping of outside bubbles, the animation shown on completion, and the bubble count while
 * chipping. RunUntil advances the frames, and its condition can also carry checks that must hold
 * in each frame.
 */
using Game.Crafting;
using Game.Data;

namespace Game.Tests.Scene;

[Collection("Static state")]
public sealed class StageDetailTests : SceneTest
{
    [Fact]
    public void TrowellingSortsTheOutsideBubblesSweepsThemAllAndThenOffersHammering()
    {
        BuildScene(OneLevel("key", 12, 5));
        StartBot();
        var input = Parts.Input;
        RunUntil(() => InputController.CurrentState == CraftTableState.Trowelling, what: "trowelling");
        // Copied because the sweep empties the controller's own list, as the end of the test
        // checks.
        var outside = input.OutsideBubbles.ToList();
        Assert.NotEmpty(outside);
        Assert.Equal(outside.Count, input.BubblesLeftForTrowelling);
        var xs = outside.Select(b => b.Transform.Position.X).ToList();
        // Bubbles must already be in order of falling X; the sort is stable, so equal positions do
        // not upset the comparison.
        Assert.Equal(xs.OrderByDescending(x => x), xs);
        Assert.True(SwipeHintShowing);
        RunUntil(() => input.BubblesLeftForTrowelling == 0, what: "every outside bubble swept");
        Assert.True(NextLit);
        Assert.Equal(CraftTableState.Hammering, NextStage);
        Assert.False(SwipeHintShowing);
        Assert.Empty(input.OutsideBubbles);
    }

    [Fact]
    public void TheLevelCompleteShowPicksTheVariantOfTheLevelIndex()
    {
        BuildScene("""{ "levels": [ { "levelIndex": 7, "piece": "heart", "levelCompleteValue": 20, "brokenPieceCount": 5, "colorIndex": 0, "themeIndex": 0 } ] }""");
        StartBot();
        RunUntil(() => Ui.CurrentUIType == TinyUIType.Result, what: "the result screen");
        // The only level is first in the list but carries index 7, for which the piece plays
        // variant 1; the camera's state has no number.
        Assert.Equal("LevelComplete1", Parts.Craft.JewelryAnimator!.GetCurrentStateInfo(0).Name);
        Assert.True(Parts.Craft.JewelryAnimator.Enabled);
        Assert.Equal("LevelComplete", Parts.Camera.Animator!.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void ChippingOverStaleBufferEntriesCountsEachBubbleOnce()
    {
        BuildScene(OneLevel("hexagon", 60, 5));
        StartBot();
        var input = Parts.Input;
        RunUntil(() => InputController.CurrentState == CraftTableState.Chipping, what: "chipping");
        // Recounts from the bubbles themselves, as an independent check on the controller's
        // running count.
        int OnThePiece() => input.InsideBubbles.Count(b => b.SceneObject.ActiveInHierarchy && b.InsideShape);
        Assert.Equal(OnThePiece(), input.ActiveBubbleCount);
        int start = input.ActiveBubbleCount;
        RunUntil(() =>
        {
            // Compared on every frame, so a bubble counted twice fails at once, even if later
            // frames would hide the error.
            Assert.Equal(OnThePiece(), input.ActiveBubbleCount);
            return NextLit;
        }, what: "the sponge offer");
        Assert.InRange(input.ActiveBubbleCount, 0, 3);
        // With at most five bubbles chipped per frame, a sweep of five or fewer could end in one
        // frame and test nothing; a start of 60 would leave 57 to chip.
        Assert.True(start - 3 > 5, "the sweep should have taken several frames of up to five bubbles");
        Assert.Equal(CraftTableState.Sponge, NextStage);
    }
}
