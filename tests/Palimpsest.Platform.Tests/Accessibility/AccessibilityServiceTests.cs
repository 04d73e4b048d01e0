using Palimpsest.Platform.Accessibility;
using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Tests.Accessibility;

public sealed class AccessibilityServiceTests : IDisposable
{
    private readonly TestEngine test = new();
    private readonly RecordingBridge bridge = new();
    private readonly AccessibilityService service;
    private readonly AccessibleNode window = new(AccessibleRole.Window, "Palimpsest");
    private readonly AccessibleNode download = new(AccessibleRole.Button, "Télécharger") { States = Interactive };
    private readonly AccessibleNode later = new(AccessibleRole.Button, "Plus tard") { States = Interactive };
    private readonly AccessibleNode period = new(AccessibleRole.Slider, "Époque") { States = Interactive, Range = new(1, 0, 4, 1) };

    private const AccessibleStates Interactive = AccessibleStates.Visible | AccessibleStates.Showing | AccessibleStates.Enabled
        | AccessibleStates.Focusable;

    public AccessibilityServiceTests()
    {
        service = AccessibilityService.Of(test.Engine);
        service.UseBridge(bridge);
        service.Application.Add(window);
        window.Add(download);
        window.Add(later);
        window.Add(period);
    }

    public void Dispose() => test.Dispose();

    private int Id(AccessibleNode node) =>
        service.Published!.Nodes.Values.Single(v => ReferenceEquals(service.NodeOf(v.Id), node)).Id;

    [Fact]
    public void The_first_frame_publishes_the_whole_tree_and_an_unchanged_tree_is_not_published_again()
    {
        test.Step();
        var snapshot = bridge.Published.Single().Snapshot;
        var windowView = snapshot.Find(snapshot.Application.ChildIds.Single())!;

        Assert.Equal(["Télécharger", "Plus tard", "Époque"], windowView.ChildIds.Select(id => snapshot.Nodes[id].Name));
        Assert.All(windowView.ChildIds, id => Assert.Equal(windowView.Id, snapshot.Nodes[id].ParentId));
        Assert.Equal(1, snapshot.Nodes[windowView.ChildIds[2]].Range!.Value.Current);

        test.Step(5);
        Assert.Single(bridge.Published);

        download.Bounds = new Rect(10, 20, 200, 48);
        test.Step();
        Assert.Equal(2, bridge.Published.Count);
        Assert.Empty(bridge.LastChanges);
        Assert.Equal(new Rect(10, 20, 200, 48), bridge.Published[^1].Snapshot.Find(Id(download))!.Bounds);
    }

    [Fact]
    public void Changes_of_name_value_and_state_are_told_with_the_node_they_belong_to()
    {
        test.Step();
        later.Name = "Plus tard, merci";
        period.Range = period.Range!.Value with { Current = 3 };
        download.Set(AccessibleStates.Enabled, false);
        test.Step();

        var changes = bridge.LastChanges;
        Assert.Contains(changes, c => c is { Kind: AccessibilityChangeKind.NameChanged, Text: "Plus tard, merci" } && c.NodeId == Id(later));
        Assert.Contains(changes, c => c.Kind == AccessibilityChangeKind.ValueChanged && c.NodeId == Id(period));
        Assert.Contains(changes, c => c is { Kind: AccessibilityChangeKind.StateChanged, State: AccessibleStates.Enabled, On: false }
            && c.NodeId == Id(download));
        Assert.Equal(3, changes.Count);
    }

    [Fact]
    public void A_focus_move_clears_the_old_focus_before_setting_the_new_then_says_where_it_went()
    {
        download.Set(AccessibleStates.Focused, true);
        test.Step();
        Assert.Equal(Id(download), bridge.Published[^1].Snapshot.FocusedId);

        download.Set(AccessibleStates.Focused, false);
        later.Set(AccessibleStates.Focused, true);
        test.Step();

        Assert.Equal(
            [(AccessibilityChangeKind.StateChanged, Id(download), false), (AccessibilityChangeKind.StateChanged, Id(later), true),
                (AccessibilityChangeKind.FocusMoved, Id(later), true)],
            bridge.LastChanges.Select(c => (c.Kind, c.NodeId, c.Kind == AccessibilityChangeKind.FocusMoved || c.On)));
    }

    [Fact]
    public void Children_removed_and_added_are_told_with_their_places_and_the_others_keep_their_ids()
    {
        test.Step();
        var laterId = Id(later);
        var periodId = Id(period);
        var downloadId = Id(download);
        var dialog = new AccessibleNode(AccessibleRole.Dialog, "Téléchargement");
        window.Remove(download);
        window.Add(dialog);
        test.Step();

        var windowId = Id(window);
        Assert.Equal(laterId, Id(later));
        Assert.Equal(periodId, Id(period));
        Assert.Null(service.NodeOf(downloadId));
        Assert.Equal(
            [(AccessibilityChangeKind.ChildRemoved, downloadId, 0), (AccessibilityChangeKind.ChildAdded, Id(dialog), 2)],
            bridge.LastChanges.Where(c => c.NodeId == windowId).Select(c => (c.Kind, c.ChildId, c.Index)));
    }

    [Fact]
    public void A_request_from_another_thread_runs_on_the_main_thread_at_the_next_frame()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var runs = new List<int>();
        download.AddAction(new AccessibleAction(AccessibleAction.Activate, "Lance le téléchargement",
            () => runs.Add(Environment.CurrentManagedThreadId)));
        test.Step();

        var worker = new Thread(() => service.Requests.DoAction(Id(download), 0));
        worker.Start();
        worker.Join();
        Assert.Empty(runs);

        test.Step();
        Assert.Equal([mainThread], runs);
    }

    [Fact]
    public void A_value_asked_for_is_brought_within_the_range_and_a_disabled_node_does_nothing()
    {
        var values = new List<double>();
        period.ValueRequested = values.Add;
        var presses = 0;
        later.AddAction(new AccessibleAction(AccessibleAction.Activate, "", () => presses++));
        later.Set(AccessibleStates.Enabled, false);
        test.Step();

        service.Requests.SetValue(Id(period), 9);
        service.Requests.SetValue(Id(period), -2);
        service.Requests.DoAction(Id(later), 0);
        service.Requests.DoAction(Id(period), 0);
        test.Step();

        Assert.Equal([4d, 0d], values);
        Assert.Equal(0, presses);
    }

    [Fact]
    public void A_failing_action_is_reported_and_the_requests_behind_it_still_run()
    {
        var presses = 0;
        download.AddAction(new AccessibleAction(AccessibleAction.Activate, "", () => throw new InvalidOperationException("boom")));
        later.AddAction(new AccessibleAction(AccessibleAction.Activate, "", () => presses++));
        test.Step();

        service.Requests.DoAction(Id(download), 0);
        service.Requests.DoAction(Id(later), 0);
        test.Step();

        Assert.Equal(1, presses);
        Assert.Contains(test.Engine.Errors, e => e.Message == "boom");
    }

    [Fact]
    public void A_request_for_a_node_that_left_the_tree_is_dropped()
    {
        var presses = 0;
        download.AddAction(new AccessibleAction(AccessibleAction.Activate, "", () => presses++));
        test.Step();
        var id = Id(download);
        window.Remove(download);
        service.Requests.DoAction(id, 0);
        test.Step(2);

        Assert.Equal(0, presses);
        Assert.Empty(test.Engine.Errors);
    }

    [Fact]
    public void Announcements_follow_the_frame_changes_in_the_order_they_were_made_and_blank_ones_are_dropped()
    {
        test.Step();
        later.Name = "Fermer";
        service.Announce("Point de vue C débloqué !");
        service.Announce("  ");
        service.Announce("Téléchargement : 10 %", AnnouncementPriority.Assertive);
        test.Step();

        Assert.Equal(
            [(AccessibilityChangeKind.NameChanged, "Fermer", AnnouncementPriority.Polite),
                (AccessibilityChangeKind.Announcement, "Point de vue C débloqué !", AnnouncementPriority.Polite),
                (AccessibilityChangeKind.Announcement, "Téléchargement : 10 %", AnnouncementPriority.Assertive)],
            bridge.LastChanges.Select(c => (c.Kind, c.Text, c.Priority)));
        test.Step();
        Assert.Equal(2, bridge.Published.Count);
    }

    [Fact]
    public void A_new_bridge_gets_the_whole_tree_and_the_old_one_is_let_go()
    {
        test.Step();
        var next = new RecordingBridge();
        service.UseBridge(next);
        test.Step();

        Assert.True(bridge.Disposed);
        Assert.Equal(5, next.Published.Single().Snapshot.Nodes.Count);
    }

    [Fact]
    public void A_node_cannot_be_put_under_itself_or_its_own_children()
    {
        Assert.Throws<ArgumentException>(() => download.Add(download));
        Assert.Throws<ArgumentException>(() => download.Add(window));
    }

    [Fact]
    public void A_new_node_is_visible_showing_and_enabled_with_no_description_and_the_application_has_no_parent()
    {
        var node = new AccessibleNode(AccessibleRole.Label, "Bienvenue");
        window.Add(node);
        test.Step();

        var view = Last().Find(Id(node))!;
        Assert.Equal(AccessibleStates.Visible | AccessibleStates.Showing | AccessibleStates.Enabled, view.States);
        Assert.Equal("", view.Description);
        Assert.Equal(-1, Last().Application.ParentId);
        Assert.Equal(-1, Last().IndexInParent(Last().Application));
        Assert.Equal(3, Last().IndexInParent(view));
    }

    private AccessibleSnapshot Last() => bridge.Published[^1].Snapshot;

    [Fact]
    public void A_node_moved_to_another_parent_leaves_the_first_and_removing_it_twice_says_so()
    {
        var panel = window.Add(new AccessibleNode(AccessibleRole.Panel, "Panneau"));
        panel.Add(later);

        Assert.Equal([download, period, panel], window.Children);
        Assert.Same(panel, later.Parent);
        Assert.True(panel.Remove(later));
        Assert.False(panel.Remove(later));
        Assert.Null(later.Parent);
    }

    [Fact]
    public void A_node_taken_out_and_put_back_gets_a_new_id_that_its_actions_answer_to()
    {
        var presses = 0;
        download.AddAction(new AccessibleAction(AccessibleAction.Activate, "", () => presses++));
        test.Step();
        var first = Id(download);
        window.Remove(download);
        test.Step();
        window.Add(download);
        test.Step();

        Assert.NotEqual(first, Id(download));
        service.Requests.DoAction(Id(download), 0);
        test.Step();
        Assert.Equal(1, presses);
    }

    [Fact]
    public void Only_a_node_with_a_value_callback_says_its_value_can_be_set()
    {
        period.ValueRequested = _ => { };
        var gauge = window.Add(new AccessibleNode(AccessibleRole.Slider, "Progression") { Range = new(0.5, 0, 1) });
        test.Step();

        Assert.True(Last().Find(Id(period))!.ValueSettable);
        Assert.False(Last().Find(Id(gauge))!.ValueSettable);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void An_action_that_the_node_does_not_have_does_nothing(int index)
    {
        var presses = 0;
        download.AddAction(new AccessibleAction(AccessibleAction.Activate, "", () => presses++));
        test.Step();

        service.Requests.DoAction(Id(download), index);
        test.Step();

        Assert.Equal(0, presses);
        Assert.Empty(test.Engine.Errors);
    }

    [Fact]
    public void A_value_that_is_not_a_number_keeps_the_current_one()
    {
        var values = new List<double>();
        period.ValueRequested = values.Add;
        test.Step();

        service.Requests.SetValue(Id(period), double.NaN);
        test.Step();

        Assert.Equal([1d], values);
    }

    [Fact]
    public void A_focus_request_reaches_the_node()
    {
        var asked = 0;
        later.FocusRequested = () => asked++;
        test.Step();

        service.Requests.GrabFocus(Id(later));
        service.Requests.GrabFocus(Id(download));
        test.Step();

        Assert.Equal(1, asked);
    }

    [Fact]
    public void A_request_made_while_requests_run_waits_for_the_next_frame()
    {
        var order = new List<string>();
        later.AddAction(new AccessibleAction(AccessibleAction.Activate, "", () => order.Add("later")));
        download.AddAction(new AccessibleAction(AccessibleAction.Activate, "", () =>
        {
            order.Add("download");
            service.Requests.DoAction(Id(later), 0);
        }));
        test.Step();

        service.Requests.DoAction(Id(download), 0);
        test.Step();
        Assert.Equal(["download"], order);
        test.Step();
        Assert.Equal(["download", "later"], order);
    }

    [Fact]
    public void With_two_nodes_marked_focused_the_first_in_reading_order_has_the_focus()
    {
        later.Set(AccessibleStates.Focused, true);
        period.Set(AccessibleStates.Focused, true);
        test.Step();

        Assert.Equal(Id(later), Last().FocusedId);
    }

    [Fact]
    public void A_focus_that_stays_says_nothing_more_and_one_that_leaves_only_clears_the_old_node()
    {
        download.Set(AccessibleStates.Focused, true);
        test.Step();
        later.Name = "Fermer";
        test.Step();
        Assert.DoesNotContain(bridge.LastChanges, c => c.Kind == AccessibilityChangeKind.FocusMoved || c.State == AccessibleStates.Focused);
        Assert.All(bridge.LastChanges, c => Assert.Equal((-1, -1), (c.ChildId, c.Index)));

        download.Set(AccessibleStates.Focused, false);
        test.Step();
        Assert.Equal([(AccessibilityChangeKind.StateChanged, Id(download), false, "")],
            bridge.LastChanges.Select(c => (c.Kind, c.NodeId, c.On, c.Text)));
    }

    [Fact]
    public void When_the_focused_node_leaves_the_tree_only_the_new_focus_is_told()
    {
        download.Set(AccessibleStates.Focused, true);
        test.Step();
        var gone = Id(download);
        window.Remove(download);
        later.Set(AccessibleStates.Focused, true);
        test.Step();

        Assert.DoesNotContain(bridge.LastChanges, c => c.Kind == AccessibilityChangeKind.StateChanged && c.NodeId == gone);
        Assert.Contains(bridge.LastChanges, c => c.Kind == AccessibilityChangeKind.FocusMoved && c.NodeId == Id(later));
    }

    [Fact]
    public void Putting_the_same_bridge_in_place_again_keeps_it()
    {
        test.Step();
        service.UseBridge(bridge);
        test.Step();

        Assert.False(bridge.Disposed);
        Assert.Single(bridge.Published);
    }

    [Fact]
    public void A_focus_held_from_the_first_frame_is_told_with_the_first_tree()
    {
        window.Set(AccessibleStates.Focused, true);
        test.Step();

        Assert.Equal([(AccessibilityChangeKind.StateChanged, Id(window)), (AccessibilityChangeKind.FocusMoved, Id(window))],
            bridge.LastChanges.Select(c => (c.Kind, c.NodeId)));
    }

    [Theory]
    [InlineData("Bienvenue sur la place", "Accueil", "Bienvenue sur la place")]
    [InlineData(null, "Accueil", "Accueil")]
    public void A_label_reads_its_own_text_else_its_name(string? text, string name, string read)
    {
        window.Add(new AccessibleNode(AccessibleRole.Label, name) { Text = text });
        test.Step();

        Assert.Equal(read, Last().Nodes.Values.Single(v => v.Role == AccessibleRole.Label).ReadText);
    }

    [Fact]
    public void A_flood_of_requests_from_a_client_is_cut_at_the_waiting_limit()
    {
        var presses = 0;
        download.AddAction(new AccessibleAction(AccessibleAction.Activate, "", () => presses++));
        test.Step();

        for (var i = 0; i < AccessibilityRequests.MaxWaiting + 50; i++) service.Requests.DoAction(Id(download), 0);
        test.Step(3);

        Assert.Equal(AccessibilityRequests.MaxWaiting, presses);
    }
}
