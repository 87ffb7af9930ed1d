/*
 * Checks which methods SendMessage calls for a name and an optional argument. Make builds one
 * object with three components whose methods overlap in name but differ in parameters. Each method
 * that runs adds an entry to the shared Trace, so the lists show both the choice of method and the
 * order of the components. Calls arrive at once, so no frame has to run before a check.
 */
namespace Kavel.Engine.Tests.Core;

public class MessageTests : CoreTest
{
    class Receiver : Behaviour
    {
        /// <summary>
        /// Writes the runtime type, so a method inherited by Specialised is recorded under
        /// Specialised.
        /// </summary>
        protected void Note(string what) => CoreTest.Trace.Add($"{GetType().Name}.{what}");

        /// <summary>
        /// Private, as are most methods here, and still found by name, on the subclass too.
        /// </summary>
        void Hit() => Note("Hit()");
        void Damage(int amount) => Note($"Damage({amount})");
        void Flag(bool on) => Note($"Flag({on})");
        void Say(string text) => Note($"Say({text})");
        void Touch(GameObject other) => Note($"Touch({other.Name})");
        void Take(object value) => Note($"Take({value})");
        protected virtual void Explode() => Note("Receiver.Explode");
        public void Ping() => Note("Receiver.Ping");
        void Both() => Note("Both()");
        /// <summary>
        /// Shares its name with the version above, to show which of the two an argument selects.
        /// </summary>
        void Both(int n) => Note($"Both({n})");
        void Broken() => throw new InvalidOperationException("receiver broke");
    }

    sealed class Specialised : Receiver
    {
        protected override void Explode() => Note("Specialised.Explode");
        /// <summary>
        /// Hides the base method instead of overriding it, so both declarations exist on the object
        /// and the lookup has to settle on this one.
        /// </summary>
        public new void Ping() => Note("Specialised.Ping");
    }

    /// <summary>
    /// Reverses Receiver's parameters: Hit takes a number here and Damage takes nothing.
    /// </summary>
    sealed class Listener : Behaviour
    {
        void Hit(int n) => CoreTest.Trace.Add($"Listener.Hit({n})");
        void Damage() => CoreTest.Trace.Add("Listener.Damage()");
        void Broken() => CoreTest.Trace.Add("Listener.Broken()");
    }

    /// <summary>
    /// The order of these adds is the order of delivery that the tests expect.
    /// </summary>
    GameObject Make()
    {
        var go = new GameObject("Target");
        go.AddComponent<Receiver>();
        go.AddComponent<Specialised>();
        go.AddComponent<Listener>();
        return go;
    }

    [Fact]
    public void Messages_reach_every_component_in_order_with_a_matching_method()
    {
        var go = Make();
        go.SendMessage("Hit");
        go.SendMessage("Damage", 5);
        go.SendMessage("Flag", true);
        go.SendMessage("Say", "hello");
        go.SendMessage("Touch", go);
        go.SendMessage("Touch", (object)go); // matched by the argument's own type
        go.SendMessage<object>("Take", 3);
        Assert.Equal([
            "Receiver.Hit()", "Specialised.Hit()",
            "Receiver.Damage(5)", "Specialised.Damage(5)", "Listener.Damage()",
            "Receiver.Flag(True)", "Specialised.Flag(True)",
            "Receiver.Say(hello)", "Specialised.Say(hello)",
            "Receiver.Touch(Target)", "Specialised.Touch(Target)",
            "Receiver.Touch(Target)", "Specialised.Touch(Target)",
            "Receiver.Take(3)", "Specialised.Take(3)",
        ], Take());
    }

    [Fact]
    public void Only_the_most_derived_declaration_receives_once()
    {
        var go = Make();
        go.SendMessage("Explode");
        go.SendMessage("Ping");
        // The first word is the component's type and the rest is the text of the method that ran,
        // so each component appears once per message.
        Assert.Equal(["Receiver.Receiver.Explode", "Specialised.Specialised.Explode", "Receiver.Receiver.Ping", "Specialised.Specialised.Ping"], Take());
    }

    [Fact]
    public void The_argument_version_wins_over_the_parameterless_one_where_both_exist()
    {
        var go = Make();
        go.SendMessage("Both", 2);
        go.SendMessage("Both");
        go.SendMessage("Hit", 4); // Listener takes it with its argument, the others without
        Assert.Equal(["Receiver.Both(2)", "Specialised.Both(2)", "Receiver.Both()", "Specialised.Both()",
            "Receiver.Hit()", "Specialised.Hit()", "Listener.Hit(4)"], Take());
    }

    [Fact]
    public void No_receiver_is_no_error_and_a_wrong_argument_type_is_not_delivered()
    {
        var go = Make();
        go.SendMessage("Nobody");
        go.SendMessage("Nobody", 3);
        // Say wants text and has no version without parameters, so the number reaches nobody.
        go.SendMessage("Say", 3);
        // The text does not fit Receiver's int, but Listener's Damage takes no argument and is
        // called without it.
        go.SendMessage("Damage", "five");
        Assert.Equal(["Listener.Damage()"], Take());
        Assert.Equal(0, ErrorCount());
    }

    [Fact]
    public void Disabled_components_receive_and_inactive_objects_do_not()
    {
        var go = Make();
        go.GetComponent<Listener>()!.Enabled = false;
        go.SendMessage("Hit", 1);
        Assert.Contains("Listener.Hit(1)", Take());
        go.SetActive(false);
        go.SendMessage("Hit", 1);
        go.SendMessage("Hit");
        Assert.Empty(Take());
    }

    [Fact]
    public void A_failing_receiver_is_logged_and_the_others_still_receive()
    {
        var go = Make();
        go.SendMessage("Broken");
        // Receiver and Specialised both throw before Listener has its turn, and it is still
        // called.
        Assert.Equal(["Listener.Broken()"], Take());
        Assert.True(Logged("receiver broke"));
        Assert.True(Logged("/Target"));
    }
}
