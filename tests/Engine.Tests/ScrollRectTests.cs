/*
 * Drives a ScrollRect inside a real Scene: input is queued on the scene, a Tick processes it, and
 * the test then reads the scroll position. Build makes a fresh scene for each test and ticks it
 * once before returning, so the tests start from a scene that has already run a frame. Changes to
 * Position or ContentHeight are likewise followed by a Tick before the asserts.
 */
using System.Numerics;
using IdleAngel.Engine.UI;

namespace IdleAngel.Engine.Tests;

public class ScrollRectTests
{
    /// <summary>A 300 px viewport at the top of the canvas over 1000 px of content, with a button above it.</summary>
    private static (Scene Scene, ScrollRect Scroll, SceneObject Content, Button Above) Build()
    {
        var scene = new Scene();
        var above = scene.CreateUiObject("above");
        above.Rect!.Place(Vector2.Zero, new Vector2(720, 100), Vector2.Zero, Vector2.Zero);
        var button = above.AddComponent<Button>();
        var view = scene.CreateUiObject("view");
        view.Rect!.Place(Vector2.Zero, new Vector2(720, 300), new Vector2(0, 100), Vector2.Zero);
        var scroll = view.AddComponent<ScrollRect>();
        var content = scene.CreateUiObject("content", view);
        scroll.Content = content;
        // With a 300 px viewport, the largest Position is 1000 - 300 = 700.
        scroll.ContentHeight = 1000;
        var row = scene.CreateUiObject("row", content);
        row.Rect!.Place(Vector2.Zero, new Vector2(720, 100), Vector2.Zero, Vector2.Zero);
        row.AddComponent<Button>();
        scene.Tick(1 / 60f);
        return (scene, scroll, content, button);
    }

    [Fact]
    public void A_drag_moves_the_content_within_its_bounds()
    {
        var (scene, scroll, content, _) = Build();

        // Dragging from y 350 to y 150 scrolls by 200, which lifts the content's top from 100 to
        // -100.
        scene.Input.PointerDown(new Vector2(360, 350));
        scene.Input.PointerMove(new Vector2(360, 150));
        scene.Tick(1 / 60f);
        Assert.Equal(200, scroll.Position);
        Assert.Equal(-100, content.Rect!.WorldRect.Y);

        // Far past the end, so the position must stop at 700.
        scene.Input.PointerMove(new Vector2(360, -2000));
        scene.Input.PointerUp(new Vector2(360, -2000));
        scene.Tick(1 / 60f);
        Assert.Equal(700, scroll.Position);
        Assert.True(scroll.AtEnd);
    }

    [Fact]
    public void Content_scrolled_out_of_the_viewport_does_not_catch_taps_meant_for_what_it_passes_under()
    {
        var (scene, scroll, _, above) = Build();
        var clicks = 0;
        above.Click += () => clicks++;
        // The row's top moves to 100 - 100 = 0, so a tap at y 50 lies within both buttons but
        // outside the viewport, which starts at y 100.
        scroll.Position = 100; // the first row now lies under the button above

        scene.Tick(1 / 60f);
        scene.Input.PointerDown(new Vector2(360, 50));
        scene.Input.PointerUp(new Vector2(360, 50));
        scene.Tick(1 / 60f);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Following_the_end_keeps_the_newest_line_in_view_until_the_player_scrolls_back()
    {
        var (scene, scroll, _, _) = Build();
        scroll.FollowEnd = true;
        scroll.ScrollToEnd();
        scene.Tick(1 / 60f);

        // The end moves to 1500 - 300 = 1200, and FollowEnd carries the position there.
        scroll.ContentHeight = 1500;
        scene.Tick(1 / 60f);
        Assert.Equal(1200, scroll.Position);

        scene.Input.Wheel(2);
        // Puts the pointer over the viewport before the Tick that handles the wheel.
        scene.Input.PointerMove(new Vector2(360, 200));
        scene.Tick(1 / 60f);
        Assert.Equal(1200 - 2 * UiSystem.WheelStep, scroll.Position);
        // The end is now 1700; staying put shows that scrolling back stopped the following.
        scroll.ContentHeight = 2000;
        scene.Tick(1 / 60f);
        Assert.Equal(1200 - 2 * UiSystem.WheelStep, scroll.Position);
    }
}
