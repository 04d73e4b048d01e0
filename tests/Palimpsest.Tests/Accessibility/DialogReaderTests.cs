using Palimpsest.HomeScreen;
using Palimpsest.Platform.Accessibility;
using Palimpsest.Tests.HomeScreen;

namespace Palimpsest.Tests.Accessibility;

/// <summary>The app's dialogs as a screen reader reads them: a modal dialog named by its title, holding its message and
/// its buttons, said as it opens.</summary>
public class DialogReaderTests
{
    [Fact]
    public void The_ar_notice_is_a_modal_dialog_named_by_its_title_and_said_as_it_opens()
    {
        using var home = new HomeHarness();
        var heard = new AnnouncementsHeard();
        AccessibilityService.Of(home.Engine).UseBridge(heard);
        var mirror = UiAccessibleMirror.Install(home.Engine);
        home.Step(2);
        home.Click(Home.SpheresButtonPath);
        home.Step(2);

        var dialog = Assert.Single(mirror.Window.Children, n => n.Role == AccessibleRole.Dialog);
        Assert.Equal(Home.PromptTitle, dialog.Name);
        Assert.True(dialog.Has(AccessibleStates.Modal));
        var inside = dialog.Children.Select(c => (c.Role, c.Name)).ToList();
        Assert.Contains((AccessibleRole.Label, Home.PromptMessage), inside);
        Assert.Contains((AccessibleRole.Button, "J'y suis"), inside);
        Assert.Contains(Home.PromptTitle, heard.Texts);
    }
}
