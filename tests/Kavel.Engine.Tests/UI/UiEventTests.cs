/*
 * Checks that UiEvent.Invoke runs the listeners it held when the run began, so adding or removing
 * one from inside a listener shows only in the next run.
 */
namespace Kavel.Engine.Tests.UI;

public class UiEventTests
{
    [Fact]
    public void Listeners_changed_during_a_run_take_part_from_the_next_run()
    {
        var click = new UiEvent();
        var calls = new List<string>();
        Action late = () => calls.Add("late");
        Action second = () => calls.Add("second");
        Action? first = null;
        first = () =>
        {
            calls.Add("first");
            click.RemoveListener(second);
            click.AddListener(late);
        };
        click.AddListener(first);
        click.AddListener(second);
        click.Invoke();
        Assert.Equal(["first", "second"], calls);

        calls.Clear();
        // The first run already swapped second for late; with first gone too, late is the only
        // listener left.
        click.RemoveListener(first);
        click.Invoke();
        Assert.Equal(["late"], calls);

        // Every listener taken off from inside a run: that run still ends as it began.
        calls.Clear();
        click.AddListener(() => { calls.Add("clear"); click.RemoveAllListeners(); });
        click.AddListener(second);
        click.Invoke();
        Assert.Equal(["late", "clear", "second"], calls);
        Assert.Equal(0, click.ListenerCount);
        // The list is already empty: removing an absent listener must do nothing, not throw.
        click.RemoveListener(late);
        calls.Clear();
        click.Invoke();
        Assert.Empty(calls);
    }
}
