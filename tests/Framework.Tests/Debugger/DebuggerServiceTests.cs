/*
 * Drives the debugger service through a headless engine with scripted input and checks page
 * registration, opening and closing, clicks, the built-in console and information pages, teardown,
 * font glyphs and allocations. Tests usually register a probe page, select it, open the window and
 * step frames, then compare the calls the page recorded with the texts the graphics device
 * recorded. Clicks by label rely on the last drawn frame, so a frame has to run after opening
 * before anything can be clicked. State changes made by input show up once frames are stepped.
 */
using Trellis.Tests.Support;
using Cobble.Input;
using Cobble.Logging;
using Cobble.Platform.Null;
using Cobble.UI;
using Trellis.Debugger;

namespace Trellis.Tests.Debugger;

public sealed class DebuggerServiceTests
{
    [Fact]
    public void The_service_registers_itself_with_a_console_and_an_information_page()
    {
        using var host = new DebuggerHost();
        Assert.Same(host.Debugger, ServiceRegistry.For(host.Engine).Get<DebuggerService>());
        Assert.IsType<ConsolePage>(host.Debugger.GetPage(DebuggerService.ConsolePath));
        Assert.IsType<InformationPage>(host.Debugger.GetPage(DebuggerService.InformationPath));
        Assert.IsType<ConsolePage>(host.Debugger.CurrentPage);
        // A current page is chosen from the start, even though the window is closed.
        Assert.False(host.Debugger.IsOpen);
    }

    [Fact]
    public void Pages_register_under_nested_paths_refuse_clashes_and_shut_down_when_removed()
    {
        using var host = new DebuggerHost();
        var debugger = host.Debugger;
        var language = new ProbePage("Language");
        var second = new ProbePage();

        Assert.True(debugger.RegisterPage("Other/Language", language));
        Assert.Equal(["initialize"], language.Calls);
        Assert.Same(language, debugger.GetPage("Other/Language"));
        // Spaces around path parts are ignored on lookup.
        Assert.Same(language, debugger.GetPage(" Other / Language "));

        Assert.False(debugger.RegisterPage("Other/Language", second));
        Assert.False(debugger.RegisterPage("Console/Below", second));
        Assert.False(debugger.RegisterPage("", second));
        Assert.False(debugger.RegisterPage("Other/Null", null!));
        // A refused page is not even initialized: it was passed to three failed registrations and
        // recorded no call.
        Assert.Empty(second.Calls);
        Assert.Same(language, debugger.GetPage("Other/Language"));

        Assert.True(debugger.UnregisterPage("Other/Language"));
        // Never entered, so it gets no "leave" before "shutdown".
        Assert.Equal(["initialize", "shutdown"], language.Calls);
        Assert.Null(debugger.GetPage("Other/Language"));
        // The group went away with its only page, so its path can no longer be selected.
        Assert.False(debugger.SelectPage("Other"));
        Assert.False(debugger.UnregisterPage("Other/Language"));
    }

    [Fact]
    public void The_key_opens_and_closes_the_window_and_a_closed_window_draws_and_updates_nothing()
    {
        using var host = new DebuggerHost();
        var page = new ProbePage();
        host.Debugger.RegisterPage("Probe", page);
        host.Debugger.SelectPage("Probe");
        // Selecting a page while the window is closed neither enters nor draws it.
        host.Frames(3);
        Assert.Equal(0, page.Draws);

        host.Tap(Key.F1);
        Assert.True(host.Debugger.IsOpen);
        // The page selected earlier is entered only now that the window opens.
        Assert.Equal(["initialize", "enter"], page.Calls);
        // Tap steps two frames, one with the key down and one with it up. The window opens and
        // draws in the first, so there are two draws.
        Assert.Equal(2, page.Draws);
        Assert.True(host.Recording.Drew("Change Language"));

        // Held down, the key toggles once; a second press closes.
        host.Input.Press(Key.F1);
        host.Frames(5);
        Assert.False(host.Debugger.IsOpen);
        host.Input.Release(Key.F1);
        // Taken after closing, so any later draw would raise the count above it.
        var draws = page.Draws;
        host.Frames(5);
        Assert.Equal(draws, page.Draws);
        // The device replaces its texts at the end of each frame, so an empty list means the last
        // frame drew no text.
        Assert.Empty(host.Recording.Texts);
        Assert.Equal(["initialize", "enter", "leave"], page.Calls);

        // The new key replaces the old one: F1 stops working and F3 takes over.
        host.Debugger.ToggleKey = Key.F3;
        host.Tap(Key.F1);
        Assert.False(host.Debugger.IsOpen);
        host.Tap(Key.F3);
        Assert.True(host.Debugger.IsOpen);
    }

    [Fact]
    public void Page_buttons_report_a_click_once_for_a_press_and_release_on_them()
    {
        using var host = new DebuggerHost();
        var page = new ProbePage();
        host.Debugger.RegisterPage("Other/Language", page);
        host.Debugger.SelectPage("Other/Language");
        host.Debugger.Open();
        // Draws the page once, because clicking by label looks the text up in the last completed
        // frame.
        host.Frames();

        host.Click("English");
        Assert.Equal(["English"], page.Clicked);

        // Pressed on one button and released on another: no click.
        host.Click(host.Recording.PointOn("Korean"), host.Recording.PointOn("Chinese Simplified"));
        Assert.Equal(["English"], page.Clicked);

        host.Click("Korean");
        // Extra idle frames show that the click is not reported again after the release.
        host.Frames(3);
        Assert.Equal(["English", "Korean"], page.Clicked);

        // A toggle flips on each full click, so two clicks bring it back to off.
        host.Click("Flag");
        Assert.True(page.Flag);
        host.Click("Flag");
        Assert.False(page.Flag);
    }

    [Fact]
    public void Clicking_tabs_switches_pages_and_tells_them_they_were_left_and_entered()
    {
        using var host = new DebuggerHost();
        var first = new ProbePage("First");
        var second = new ProbePage("Second");
        host.Debugger.RegisterPage("Tools/First", first);
        host.Debugger.RegisterPage("Tools/Second", second);
        host.Debugger.Open();
        host.Frames();

        // Clicking a group's tab goes straight to a page inside it, here the one registered first.
        host.Click("Tools");
        Assert.Same(first, host.Debugger.CurrentPage);
        Assert.Equal(["initialize", "enter"], first.Calls);

        host.Click("Second");
        // The switch leaves the old page and enters the new one, without shutting either down.
        Assert.Same(second, host.Debugger.CurrentPage);
        Assert.Equal(["initialize", "enter", "leave"], first.Calls);
        Assert.Equal(["initialize", "enter"], second.Calls);

        // Stops game time but not real time, so the next update must carry 0 and 1/60 of a second.
        host.Engine.Time.TimeScale = 0;
        host.Frames();
        Assert.Equal((0f, DebuggerHost.Frame), second.LastElapse);
        // The page left behind got no update of the paused frame.
        Assert.Equal((DebuggerHost.Frame, DebuggerHost.Frame), first.LastElapse);

        // The window's own button closes it like the key does, and the current page is left.
        host.Click("Close");
        Assert.False(host.Debugger.IsOpen);
        Assert.Equal(["initialize", "enter", "leave"], second.Calls);
    }

    [Fact]
    public void The_console_shows_the_newest_lines_at_the_bottom_in_their_level_colours_and_filters_by_level()
    {
        using var host = new DebuggerHost();
        // The page gets a buffer of its own, so engine log lines cannot disturb the counts below.
        var buffer = new LogRingBuffer(64);
        var console = new ConsolePage(buffer);
        host.Debugger.RegisterPage("Test console", console);
        host.Debugger.SelectPage("Test console");
        host.Debugger.Open();
        buffer.Write(new LogEntry(1, LogLevel.Info, LogChannel.App, "one", null, "1.000 [Info] [App] one"));
        buffer.Write(new LogEntry(2, LogLevel.Warning, LogChannel.App, "two", null, "2.000 [Warning] [App] two"));
        // The formatted text has a second line, "stack". The list is expected to draw only the
        // first line of an entry.
        buffer.Write(new LogEntry(3, LogLevel.Error, LogChannel.App, "three", new InvalidOperationException("x"), "3.000 [Error] [App] three\nstack"));
        host.Frames();

        // Each entry's text holds "[App]", which separates log lines from tabs and buttons.
        var lines = host.Recording.Texts.Where(t => t.Text.Contains("[App]", StringComparison.Ordinal)).ToList();
        Assert.Equal(["1.000 [Info] [App] one", "2.000 [Warning] [App] two", "3.000 [Error] [App] three"], lines.Select(l => l.Text));
        // Y grows downwards, so rising values mean oldest at the top and newest at the bottom.
        Assert.True(lines[0].Position.Y < lines[1].Position.Y && lines[1].Position.Y < lines[2].Position.Y);
        Assert.Equal([DebuggerColors.Text, DebuggerColors.Warning, DebuggerColors.Error], lines.Select(l => l.Color));

        // The label carries the number of warnings held. Clicking it hides that level, which takes
        // the shown lines from 3 to 2.
        host.Click("Warnings (1)");
        Assert.Equal(2, console.ShownCount);
        Assert.False(host.Recording.Drew("2.000 [Warning] [App] two"));
        host.Click("Clear");
        Assert.Equal(0, console.ShownCount);
    }

    [Fact]
    public void The_information_page_shows_the_scene_and_the_procedure_from_its_provider()
    {
        using var host = new DebuggerHost();
        host.Debugger.ProcedureNameProvider = () => "LaunchStep";
        // Selected by path before opening, so the first drawn frame already shows this page.
        host.Debugger.SelectPage(DebuggerService.InformationPath);
        host.Debugger.Open();
        host.Frames();
        Assert.True(host.Recording.Drew("LaunchStep"));
        Assert.True(host.Recording.Drew("Root"));

        // A throwing provider is dropped instead of breaking the page.
        host.Debugger.ProcedureNameProvider = () => throw new InvalidOperationException("broken");
        host.Frames();
        // The service clears the property itself, so the provider is not called again on later
        // frames.
        Assert.Null(host.Debugger.ProcedureNameProvider);
        Assert.True(host.Recording.Drew("(none)"));
    }

    [Fact]
    public void Destroying_the_service_leaves_and_shuts_down_its_pages_and_unhooks_from_the_log()
    {
        using var host = new DebuggerHost();
        var page = new ProbePage();
        host.Debugger.RegisterPage("Probe", page);
        host.Debugger.SelectPage("Probe");
        host.Debugger.Open();
        Log.Info(LogChannel.Framework, "debugger test: while open");
        // The version rises as lines arrive, which proves the buffer was receiving log lines
        // before the service is destroyed.
        Assert.True(host.Debugger.LogBuffer.Version > 0);

        host.Root.Destroy();
        // A frame is stepped after Destroy before the results are checked.
        host.Frames();
        // An open page is left before it is shut down, in that order.
        Assert.Equal(["initialize", "enter", "leave", "shutdown"], page.Calls);
        // Read after teardown; an equal version after one more log line shows the buffer no longer
        // receives any.
        var version = host.Debugger.LogBuffer.Version;
        Log.Info(LogChannel.Framework, "debugger test: after");
        Assert.Equal(version, host.Debugger.LogBuffer.Version);
    }

    [Fact]
    public void Text_the_pages_draw_gets_its_glyphs_into_the_default_font()
    {
        using var host = new DebuggerHost();
        // Three bytes are enough as font data here, because the recording device hands font
        // loading to the null device.
        var font = new FontAsset(host.Graphics, [1, 2, 3], "test font");
        host.Engine.UI.DefaultFont = font;
        // Chinese and Korean characters, one of each checked below, must be added to the font
        // because a page drew them.
        var page = new TextPage("简体中文 한국어");
        host.Debugger.RegisterPage("Text", page);
        host.Debugger.SelectPage("Text");
        host.Debugger.Open();
        host.Frames(2);
        Assert.True(font.Contains('简'));
        Assert.True(font.Contains('한'));
        Assert.False(font.NeedsRebuild);
        // Together with no rebuild pending, a generation above zero shows the font was built with
        // the new characters.
        Assert.True(font.Generation > 0);
    }

    /// <summary>
    /// Draws one label and ignores the other page calls, so the given text is the only thing it
    /// adds to the frame.
    /// </summary>
    private sealed class TextPage(string text) : IDebuggerPage
    {
        public string Title => "Text";
        public void Initialize() { }
        public void OnEnter() { }
        public void OnLeave() { }
        public void OnUpdate(float elapseSeconds, float realElapseSeconds) { }
        public void OnDraw(DebuggerCanvas canvas) => canvas.Label(text);
        public void Shutdown() { }
    }

    [Fact]
    public void An_open_window_allocates_nothing_per_frame()
    {
        // The recording device would spoil the count, as it allocates a string for each drawn text
        // and a list for each frame. With this device the host's Recording property and clicks by
        // label cannot be used, since both cast to the recording one.
        using var host = new DebuggerHost(new NullGraphicsDevice());
        host.Debugger.SelectPage(DebuggerService.InformationPath);
        host.Debugger.Open();
        // Ten frames run first so that one-time work on opening the page is not measured.
        host.Frames(10);
        Assert.Equal(0, Allocations.Measure(() => host.Frames(20)));

        host.Debugger.SelectPage(DebuggerService.ConsolePath);
        // Warms up again, because the console page has not been drawn before.
        host.Frames(10);
        Assert.Equal(0, Allocations.Measure(() => host.Frames(20)));
    }
}
