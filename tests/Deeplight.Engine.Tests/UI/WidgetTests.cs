/*
 * Checks the UI widgets from pointer and key input through to their events and draw commands. A
 * test builds its widgets in a UiScene, feeds input through the headless host, steps frames so
 * that input, layout and drawing run, and then reads listeners' notes, widget state or the draw
 * list. Sizes are given in reference units and come out at 2/3 of that in screen pixels, so 300
 * units are 200 pixels. Listeners are mostly added after the scene has loaded, so what happens
 * during the build is not recorded.
 */
using System.Numerics;
using Deeplight.Engine.Core;
using Deeplight.Engine.Input;
using Deeplight.Engine.Rendering;
using Deeplight.Engine.Timing;
using Deeplight.Engine.UI;

namespace Deeplight.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// Sits on the same object as the button to show that a click is delivered to the other
    /// handlers there and not used up by the button.
    /// </summary>
    private sealed class ClickNotices : Component, IPointerClickHandler, IPointerEnterHandler
    {
        public readonly List<string> Seen = [];
        public void OnPointerClick(PointerEventData eventData) => Seen.Add("click");
        public void OnPointerEnter(PointerEventData eventData) => Seen.Add("enter");
    }

    [Fact]
    public void Button_ClickOnItsRectangle_CallsSceneThenRuntimeListeners_AndSiblingsHearIt()
    {
        var calls = new List<string>();
        Button button = null!;
        ClickNotices notices = null!;
        using var ui = new UiScene(canvas =>
        {
            var go = UiScene.Widget(canvas, "Play", new Vector2(300, 100));
            // The image gives the button a graphic for the pointer to hit.
            go.AddComponent<Image>();
            button = go.AddComponent<Button>();
            notices = go.AddComponent<ClickNotices>();
            // Persistent listeners stand for those wired in the scene: they run before runtime
            // ones and survive RemoveAllListeners below.
            button.OnClick.AddPersistentListener(() => calls.Add("scene"));
        });
        button.OnClick.AddListener(() => calls.Add("runtime"));

        // The button reaches 150 by 50 units from its centre, so (140, 45) lies just inside a
        // corner and (160, 0) below lies outside the right edge.
        ui.Click(UiScene.At(new Vector2(140, 45)));
        Assert.Equal(["scene", "runtime"], calls);
        // The pointer moves onto the button a frame before the press, so enter comes before click.
        Assert.Equal(["enter", "click"], notices.Seen);

        calls.Clear();
        ui.Click(UiScene.At(new Vector2(160, 0))); // just outside
        Assert.Empty(calls);

        // Removes the runtime listener alone; the next click still reports "scene".
        button.OnClick.RemoveAllListeners();
        ui.Click(UiScene.At(Vector2.Zero));
        Assert.Equal(["scene"], calls);

        calls.Clear();
        // Neither kind of listener hears a click while the button is not interactable.
        button.Interactable = false;
        ui.Click(UiScene.At(Vector2.Zero));
        Assert.Empty(calls);
    }

    [Fact]
    public void TopmostGraphicTakesThePointer_LaterSiblingsAndHigherCanvasesOnTop()
    {
        int clicks = 0;
        GameObject cover = null!;
        using var ui = new UiScene(canvas =>
        {
            var go = UiScene.Widget(canvas, "Button", new Vector2(300, 100));
            go.AddComponent<Image>();
            go.AddComponent<Button>().OnClick.AddPersistentListener(() => clicks++);
            // Created after the button under the same parent, so it lies on top; it spans the
            // whole reference size and blocks the click although it is half transparent.
            cover = UiScene.Widget(canvas, "Cover", new Vector2(1920, 1080));
            cover.AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 0.5f));
        });
        ui.Click(UiScene.At(Vector2.Zero));
        Assert.Equal(0, clicks);

        // The cover is still drawn over the button, but the pointer now passes through it.
        cover.GetComponent<Image>()!.RaycastTarget = false;
        ui.Click(UiScene.At(Vector2.Zero));
        Assert.Equal(1, clicks);

        // A canvas with a lower sorting order lies underneath, whatever its creation order.
        var below = new GameObject("Below");
        below.AddComponent<Canvas>(c => c.SortingOrder = -1);
        UiScene.Widget(below.Transform, "Backdrop", new Vector2(1920, 1080)).AddComponent<Image>();
        ui.Click(UiScene.At(Vector2.Zero));
        Assert.Equal(2, clicks);
        // Raising the order from -1 to 1 puts the backdrop above the first canvas, so it takes the
        // click and the count stays at 2.
        below.GetComponent<Canvas>()!.SortingOrder = 1;
        ui.Click(UiScene.At(Vector2.Zero));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Widgets_AreDrawnAsCommandsOwnedByTheirObject_InCanvasPixels()
    {
        GameObject label = null!, panel = null!;
        using var ui = new UiScene(canvas =>
        {
            panel = new GameObject("Panel", canvas);
            // At 2/3 scale the offset (30, 60) becomes (20, 40) and the size 600 by 300 becomes
            // 400 by 200; the corner radius goes from 12 to 8 in the same way.
            panel.AddComponent<RectTransform>(r => r.Place(new Vector2(0, 0), new Vector2(600, 300), new Vector2(30, 60)));
            panel.AddComponent<Image>(i => { i.Color = Color.Red; i.CornerRadius = 12; });
            label = new GameObject("Label", panel.Transform);
            // An inset of 10 units on each side is 20/3 pixels, so the label's rectangle starts
            // 20/3 further in and loses 40/3 in width and in height.
            label.AddComponent<RectTransform>(r => r.Stretch(10, 10, 10, 10));
            label.AddComponent<Text>(t => { t.Content = "3..."; t.FontSize = 72; t.Alignment = TextAlign.Left; });
        });

        var rect = ui.DrawnBy(panel, DrawKind.Rect);
        Assert.Equal(new Rect(20, 40, 400, 200), rect.Rect);
        Assert.Equal(8f, rect.Radius, 3);
        var text = ui.DrawnBy(label, DrawKind.Text);
        Assert.Equal("3...", text.Text);
        // Font size scales with the canvas as well: 72 × 2/3 = 48.
        Assert.Equal(48f, text.FontSize, 3);
        Assert.Equal(TextAlign.Left, text.Align);
        Assert.True(text.IsUi);
        AssertRect(new Rect(20 + 20 / 3f, 40 + 20 / 3f, 400 - 40 / 3f, 200 - 40 / 3f), text.Rect);
    }

    /// <summary>
    /// Compares to three decimals, because values in thirds of a pixel have no exact float form and
    /// a plain Rect equality could fail on rounding.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    [Fact]
    public void Canvas_ScalesByTheSmallerRatio_AndKeepsCentredWidgetsCentred()
    {
        GameObject box = null!;
        using var ui = new UiScene(canvas =>
        {
            box = UiScene.Widget(canvas, "Box", new Vector2(192, 108));
            box.AddComponent<Image>();
        });
        // Against the 1920 by 1080 reference the width ratio is 1 and the height ratio 0.5.
        ui.Host.Backend.ScreenWidth = 1920;
        ui.Host.Backend.ScreenHeight = 540; // wide: height decides, 0.5
        // The new screen size shows in the draw list once a frame has laid out and drawn the
        // canvas again.
        ui.Host.Step();
        // The box shrinks to 192 × 0.5 = 96 by 108 × 0.5 = 54, placed half of that to the left of
        // and above the screen centre (960, 270).
        Assert.Equal(new Rect(960 - 48, 270 - 27, 96, 54), ui.DrawnBy(box, DrawKind.Rect).Rect);
    }

    [Fact]
    public void Toggle_NotifiesOnlyOnChange_AndItsGroupKeepsOneOn()
    {
        var seen = new List<string>();
        Toggle a = null!, b = null!, loose = null!;
        using var ui = new UiScene(canvas =>
        {
            // A and B are parented to the group object and are never assigned to the group in
            // code; Loose hangs directly on the canvas and ends up with no group.
            var groupObject = UiScene.Widget(canvas, "Group", new Vector2(800, 200));
            groupObject.AddComponent<ToggleGroup>();
            // A starts on, so the group already has its one active toggle before the first click.
            a = UiScene.Widget(groupObject.Transform, "A", new Vector2(100, 100), new Vector2(-200, 0)).AddComponent<Toggle>(t => t.SetIsOnWithoutNotify(true));
            a.GameObject.AddComponent<Image>();
            b = UiScene.Widget(groupObject.Transform, "B", new Vector2(100, 100), new Vector2(200, 0)).AddComponent<Toggle>();
            b.GameObject.AddComponent<Image>();
            loose = UiScene.Widget(canvas, "Loose", new Vector2(100, 100), new Vector2(0, 300)).AddComponent<Toggle>();
        });
        a.OnValueChanged.AddListener(v => seen.Add($"a{v}"));
        b.OnValueChanged.AddListener(v => seen.Add($"b{v}"));
        loose.OnValueChanged.AddListener(v => seen.Add($"loose{v}"));

        // Five assignments make three real changes; the repeated true and the repeated false stay
        // silent.
        foreach (bool v in new[] { true, true, false, false, true }) loose.IsOn = v;
        Assert.Equal(["looseTrue", "looseFalse", "looseTrue"], seen);
        Assert.Null(loose.Group);

        seen.Clear();
        ui.Click(UiScene.At(new Vector2(200, 0)));
        // Switching B on turns A off, and A's notice arrives before B's.
        Assert.Equal(["aFalse", "bTrue"], seen);
        Assert.False(a.IsOn);

        seen.Clear();
        ui.Click(UiScene.At(new Vector2(200, 0))); // the only one on stays on
        // Turning the active toggle off from code is refused just as the click is, and without a
        // notice.
        b.IsOn = false;
        Assert.Empty(seen);
        Assert.True(b.IsOn);
    }

    [Fact]
    public void Slider_ClampsAndNotifiesOnlyOnChange_AndFollowsThePointer()
    {
        // Collects the reported values in order, so a missing notice and a superfluous one both
        // show up in the comparison.
        var seen = new List<float>();
        Slider slider = null!;
        RectTransform fill = null!;
        using var ui = new UiScene(canvas =>
        {
            var go = UiScene.Widget(canvas, "Volume", new Vector2(600, 60));
            go.AddComponent<Image>();
            var fillObject = new GameObject("Fill", go.Transform);
            fill = fillObject.AddComponent<RectTransform>(r => r.Stretch());
            // Keeps the fill out of pointer hits, so a press lands on the image of the slider's
            // own object.
            fillObject.AddComponent<Image>(i => i.RaycastTarget = false);
            slider = go.AddComponent<Slider>(s => { s.FillRect = fill; s.MinValue = 0; s.MaxValue = 10; });
        });
        slider.OnValueChanged.AddListener(seen.Add);

        (float set, float expected)[] cases = [(4, 4), (4, 4), (-3, 0), (0, 0), (25, 10), (float.NaN, 10), (7.5f, 7.5f)];
        // Values outside 0 to 10 are clamped and NaN leaves the current 10 in place. Notices come
        // when the clamped result differs from the value before: setting 0 after -3 reports
        // nothing, since -3 had already become 0.
        foreach (var (set, expected) in cases)
        {
            slider.Value = set;
            Assert.Equal(expected, slider.Value);
        }
        Assert.Equal([4f, 0f, 10f, 7.5f], seen);
        // The fill's right anchor is the value's share of the range: 7.5 / 10 = 0.75.
        Assert.Equal(0.75f, fill.AnchorMax.X, 5);

        // Lowering the maximum below the current 7.5 pulls the value down with it.
        slider.MaxValue = 5;
        Assert.Equal(5f, slider.Value);

        // Drops the earlier notices, so the list below holds what the click alone reports.
        seen.Clear();
        ui.Click(UiScene.At(new Vector2(-150, 0))); // a quarter along
        // The slider spans -300 to 300 units, so -150 is a quarter along, and a quarter of the
        // range 0 to 5 is 1.25. Press and release at the same spot give one notice.
        Assert.Equal([1.25f], seen);
        ui.Host.Step();
        // The slider is 400 by 40 pixels with its left edge at 640 - 200 = 440 and its top at 360
        // - 20 = 340; a quarter of its width is 100.
        Assert.Equal(new Rect(440, 340, 100, 40), ui.DrawnBy(fill.GameObject, DrawKind.Rect).Rect);
    }

    [Fact]
    public void InputField_PutsItsCaretAfterTheTextAsTheBackendMeasuresIt()
    {
        InputField field = null!;
        using var ui = new UiScene(canvas =>
        {
            var go = UiScene.Widget(canvas, "Name", new Vector2(600, 80));
            go.AddComponent<Image>();
            var label = new GameObject("Text", go.Transform);
            label.AddComponent<RectTransform>(r => r.Stretch(10, 0, 10, 0));
            var text = label.AddComponent<Text>(t => t.Alignment = TextAlign.Left);
            field = go.AddComponent<InputField>(f => f.TextComponent = text);
        });
        // The field must have focus for typing to reach it and for its caret to be drawn.
        ui.Click(UiScene.At(Vector2.Zero));
        // Empties the field, types the given text, runs a frame so the caret is laid out, and
        // returns the x of the caret line's first end in pixels.
        float CaretAfter(string typed)
        {
            field.Text = "";
            ui.Host.Type(typed);
            ui.Host.Step();
            return ui.DrawnBy(field.GameObject, DrawKind.Line).A.X;
        }
        // The caret position of an empty field is subtracted from the others, which leaves the
        // width of the text itself.
        float start = CaretAfter("");
        float narrow = CaretAfter("iiii") - start, wide = CaretAfter("WWWW") - start;
        // The headless backend's letters: 'W' three times as wide as 'i'; a guessed average width would make them equal.
        Assert.Equal(3f * narrow, wide, 2);
    }

    [Fact]
    public void InputField_CapsTypingAndPastesInUtf16Units_AndSubmitsOnEnter()
    {
        var seen = new List<string>();
        InputField field = null!;
        GameObject label = null!;
        using var ui = new UiScene(canvas =>
        {
            var go = UiScene.Widget(canvas, "Name", new Vector2(600, 80));
            go.AddComponent<Image>();
            label = new GameObject("Text", go.Transform);
            label.AddComponent<RectTransform>(r => r.Stretch(10, 0, 10, 0));
            var text = label.AddComponent<Text>(t => t.Alignment = TextAlign.Left);
            // The limit counts UTF-16 units, as string.Length does, so a character outside the
            // basic plane uses two of the six.
            field = go.AddComponent<InputField>(f => { f.TextComponent = text; f.CharacterLimit = 6; });
        });
        field.OnValueChanged.AddListener(v => seen.Add("value " + v));
        field.OnSubmit.AddListener(v => seen.Add("submit " + v));
        field.OnEndEdit.AddListener(v => seen.Add("end " + v));

        ui.Click(UiScene.At(Vector2.Zero));
        Assert.True(field.IsFocused);
        Assert.Equal(DrawKind.Line, ui.DrawnBy(field.GameObject, DrawKind.Line).Kind); // the caret
        ui.Host.Type("Ann");
        ui.Host.Step();
        // "Ann" leaves three units. The paste takes "ab" and stops at the fish; it does not skip
        // ahead to "c", although that would fit in the unit left.
        ui.Host.Backend.Clipboard = "ab\U0001F41Fcd";
        // Key taps a single key, so Control has to be held down around it to make the paste
        // shortcut.
        ui.Host.KeyDown(Key.LeftControl);
        ui.Key(Key.V);
        ui.Host.KeyUp(Key.LeftControl);
        Assert.Equal("Annab", field.Text); // the fish would need 2 units, only 1 is left: never half of it
        // One unit is free, so "x" is taken and "yz" is dropped.
        ui.Host.Type("xyz");
        ui.Host.Step();
        Assert.Equal("Annabx", field.Text);
        ui.Key(Key.Backspace);
        Assert.Equal("Annab", field.Text);
        Assert.True(ui.Host.DrawList.ContainsText("Annab"));

        // Enter reports the submit first, then the end of editing, and takes the focus away.
        ui.Key(Key.Enter);
        Assert.False(field.IsFocused);
        // Text typed before one step arrives as one change, so "Ann" is reported once and not
        // letter by letter; the paste likewise counts as one change.
        Assert.Equal(["value Ann", "value Annab", "value Annabx", "value Annab", "submit Annab", "end Annab"], seen);

        // The limit holds for text set from code too, which is cut to its first six units.
        field.Text = "Longer than six";
        Assert.Equal("Longer", field.Text);
    }

    [Fact]
    public void Tints_FadeInRealTime_EvenWhileTimeStandsStill()
    {
        Image image = null!;
        using var ui = new UiScene(canvas =>
        {
            var go = UiScene.Widget(canvas, "Button", new Vector2(300, 100));
            image = go.AddComponent<Image>();
            // The start and target colours share no red or blue, so a fade that had not finished
            // would leave a mixture and fail the exact comparison.
            go.AddComponent<Button>(b => b.Colors = ColorBlock.DefaultColorBlock with
            {
                NormalColor = new Color(0, 0, 1, 1),
                HighlightedColor = new Color(1, 0, 0, 1),
                FadeDuration = 0.1f,
            });
        });
        Time.TimeScale = 0f;
        ui.Host.Step();
        Assert.Equal(new Color(0, 0, 1, 1), image.DrawColor);
        ui.Host.PointerMove(UiScene.At(Vector2.Zero));
        // Twice the fade duration, so the tint has reached its target if it runs on unscaled time;
        // on scaled time it would still be blue.
        ui.Host.StepSeconds(0.2f);
        Assert.Equal(new Color(1, 0, 0, 1), image.DrawColor);
    }

    [Fact]
    public void ScrollView_StacksRows_WheelAndDragScroll_WithinTheContent()
    {
        RectTransform content = null!;
        ScrollRect scroll = null!;
        var rows = new List<GameObject>();
        using var ui = new UiScene(canvas =>
        {
            var view = UiScene.Widget(canvas, "View", new Vector2(600, 300));
            view.AddComponent<Image>();
            scroll = view.AddComponent<ScrollRect>();
            var c = new GameObject("Content", view.Transform);
            content = c.AddComponent<RectTransform>(r => r.TopRow(0));
            // The group sets the content's height from its rows, and that height in turn decides
            // how far the view can scroll.
            c.AddComponent<VerticalLayoutGroup>(g => { g.Spacing = 10; g.PaddingTop = 20; g.FitHeightToContent = true; });
            for (int i = 0; i < 10; i++)
            {
                var row = new GameObject($"Row{i}", c.Transform);
                row.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(0, 90));
                row.AddComponent<Text>(t => t.Content = $"Row {i}");
                rows.Add(row);
            }
            scroll.Content = content;
        });

        // Top padding 20, ten rows of 90 and nine gaps of 10 make 1010 units.
        Assert.Equal(20 + 10 * 90 + 9 * 10, content.SizeDelta.Y);
        var first = rows[0].GetComponent<Text>()!.ScreenRect;
        // The view's top left corner is at (640 - 200, 360 - 100) = (440, 260); the first row lies
        // a scaled padding lower, at the view's full width of 400 pixels and 90 × 2/3 = 60 high.
        AssertRect(new Rect(440, 260 + 20 * UiScene.Scale, 400, 60), first);
        Assert.True(ui.Host.DrawList.ContainsText("Row 0"));
        // Row 5 begins at 20 + 5 × 100 = 520 units, below the 300 the view shows, so it is not
        // drawn.
        Assert.False(ui.Host.DrawList.ContainsText("Row 5"));

        // The wheel acts on what lies under the pointer, so the pointer is brought over the view
        // first.
        ui.Host.PointerMove(UiScene.At(Vector2.Zero));
        ui.Host.Backend.Enqueue(InputEvent.Scroll(-3));
        ui.Host.Step();
        // Three notches move the content by 180 units, 60 per notch; a more negative position
        // shows later rows.
        Assert.Equal(-180f, content.AnchoredPosition.Y, 3);

        ui.Host.Backend.Enqueue(InputEvent.Scroll(-100)); // far past the end
        ui.Host.Step();
        // The furthest scroll is content height less view height, 1010 - 300 = 710, where the
        // normalized position is 0.
        Assert.Equal(-(1010f - 300f), content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 4);
        Assert.True(ui.Host.DrawList.ContainsText("Row 9"));

        ui.Host.PointerDown(UiScene.At(Vector2.Zero));
        ui.Host.Step();
        // Press, move and release get a frame of their own, so the move is seen as a drag with the
        // button held. Pulling the content 120 units down the screen scrolls back from 710 to 590.
        ui.Host.PointerMove(UiScene.At(new Vector2(0, 120)));
        ui.Host.Step();
        ui.Host.PointerUp(UiScene.At(new Vector2(0, 120)));
        ui.Host.Step();
        Assert.Equal(-(710f - 120f), content.AnchoredPosition.Y, 3);
    }
}
