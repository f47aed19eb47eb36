/*
 * Checks GameEvent and GameEvent<T>: the order in which persistent bindings and listeners run,
 * changes made during an invocation, how a binding finds its method and argument, and what happens
 * with destroyed owners, unknown methods and throwing listeners. A binding names its method as a
 * string on a target object, while a listener is a delegate. Tests see what ran through
 * Probe.journal, a local list, or fields on the small target components at the end. Probe.journal
 * is shared, so tests clear it after setup and just before invoking.
 */
using Skipvale.Engine;

namespace Skipvale.Engine.Tests.Core;

public class EventTests
{
    public EventTests() => EngineTest.Fresh();

    [Fact]
    public void PersistentBindingsRunFirstThenListenersInTheOrderTheyWereAdded()
    {
        Probe probe = EngineTest.MakeProbe("p");
        var e = new GameEvent<int>();
        e.AddListener(_ => Probe.journal.Add("first"));
        // Added between the two listeners on purpose: the binding must still run first, so its
        // place is not decided by when it was added.
        e.persistentCalls.Add(new PersistentCall { target = probe, methodName = nameof(Probe.Ping) });
        e.AddListener(_ => Probe.journal.Add("second"));
        Probe.journal.Clear();
        e.Invoke(1);
        Assert.Equal(new[] { "p.Ping", "first", "second" }, Probe.journal);
    }

    [Fact]
    public void AListenerAddedByABindingWhileTheEventRunsTakesPartFromTheNextInvocation()
    {
        var go = new GameObject("adder");
        ListenerAdder adder = go.AddComponent<ListenerAdder>();
        var e = new GameEvent();
        adder.target = e;
        e.persistentCalls.Add(new PersistentCall { target = adder, methodName = nameof(ListenerAdder.AddOne) });
        Probe.journal.Clear();
        // The binding runs before the listeners and adds one to the same event, yet that listener
        // must wait. On the second invocation AddOne does nothing more, so "added" appears exactly
        // once.
        e.Invoke();
        Assert.Empty(Probe.journal);
        e.Invoke();
        Assert.Equal(new[] { "added" }, Probe.journal);
    }

    [Theory]
    [InlineData("add", "first,second", "first,second,late")]
    [InlineData("remove", "first,second", "first")]
    [InlineData("remove all", "first,second", "")]
    // An invocation inside the running one sees the list as it is; a change after it is for the next invocation.
    [InlineData("nested, then add", "first,first,second,second", "first,second,late")]
    public void ListenersChangedWhileTheEventRunsTakePartAsChangedFromTheNextInvocation(string change, string during, string after)
    {
        var plain = new GameEvent();
        // The same scenario runs on the plain and the typed event. Check takes the operations as
        // delegates so that one body serves both.
        Check(plain.AddListener, plain.RemoveListener, plain.RemoveAllListeners, plain.Invoke);
        var typed = new GameEvent<int>();
        var wrapped = new Dictionary<Action, Action<int>>();
        // Keeps one wrapper per listener. Each new lambda would capture its own closure and
        // compare unequal to the one added, so RemoveListener would find nothing to remove without
        // this dictionary.
        Action<int> Wrap(Action listener) => wrapped.TryGetValue(listener, out Action<int>? w) ? w : wrapped[listener] = _ => listener();
        Check(l => typed.AddListener(Wrap(l)), l => typed.RemoveListener(Wrap(l)), typed.RemoveAllListeners, () => typed.Invoke(1));

        void Check(Action<Action> add, Action<Action> remove, Action removeAll, Action invoke)
        {
            var journal = new List<string>();
            Action late = () => journal.Add("late");
            Action second = () => journal.Add("second");
            // Lets the change happen only once. Without it the nested invocation would call itself
            // without end, and the second invocation would add or remove again.
            bool changed = false;
            add(() =>
            {
                journal.Add("first");
                if (changed) return;
                changed = true;
                if (change == "remove") remove(second);
                else if (change == "remove all") removeAll();
                else
                {
                    // In the nested case the outer "first" starts a full inner run,
                    // "first,second", then adds "late", and the outer run goes on to "second".
                    // That gives "first,first,second,second", with "late" heard only from the next
                    // invocation.
                    if (change != "add") invoke();
                    add(late);
                }
            });
            add(second);
            invoke();
            Assert.Equal(during, string.Join(",", journal));
            journal.Clear();
            invoke();
            Assert.Equal(after, string.Join(",", journal));
        }
    }

    [Fact]
    public void BindingsOfManyCopiesToTheSameOperationEachReachTheirOwnTarget()
    {
        var e = new GameEvent();
        var targets = new List<CountingTarget>();
        for (int i = 0; i < 5; i++)
        {
            CountingTarget target = new GameObject($"copy {i}").AddComponent<CountingTarget>();
            targets.Add(target);
            // Five bindings share a type and a method name but differ in target and amount, so a
            // lookup reused between them must not carry the first target along.
            e.persistentCalls.Add(new PersistentCall { target = target, methodName = nameof(CountingTarget.Add), argument = PersistentArgument.Int, intArgument = i + 1 });
        }
        DerivedCountingTarget derived = new GameObject("derived").AddComponent<DerivedCountingTarget>();
        e.persistentCalls.Add(new PersistentCall { target = derived, methodName = nameof(CountingTarget.Add), argument = PersistentArgument.Int, intArgument = 10 });
        e.persistentCalls.Add(new PersistentCall { target = derived, methodName = nameof(CountingTarget.Name), argument = PersistentArgument.String, stringArgument = "x" });
        e.Invoke();
        e.Invoke();
        // Two invocations double each amount: copy 0 gets 1 twice and copy 4 gets 5 twice. The
        // derived target gets 10 twice and its override doubles that, hence 40.
        Assert.Equal([2, 4, 6, 8, 10], targets.Select(t => t.total));
        Assert.True(targets.All(t => t.label == ""));
        // The derived type's override runs (twice the amount), and the inherited operation reaches it too.
        Assert.Equal(40, derived.total);
        Assert.Equal("x", derived.label);
    }

    [Fact]
    public void InvokingWithoutListenersDoesNothing()
    {
        new GameEvent().Invoke();
        new GameEvent<int>().Invoke(3);
        Assert.Empty(Debug.entries);
    }

    [Fact]
    public void ListenersOfDestroyedOwnersAreSkipped()
    {
        Probe gone = EngineTest.MakeProbe("gone");
        Probe kept = EngineTest.MakeProbe("kept");
        var e = new GameEvent<int>();
        // This delegate's target is the lambda's closure, not the probe, so its owner isn't
        // visible to the event and nothing is asserted about it. The method group added below does
        // have the destroyed probe as its target and must be skipped.
        e.AddListener(_ => gone.Ping());
        e.AddListener(_ => kept.Ping());
        e.AddListener(gone.PingWith);
        EngineObject.Destroy(gone.gameObject);
        Probe.journal.Clear();
        e.Invoke(1);
        Assert.DoesNotContain("gone.PingWith", Probe.journal);
        Assert.Contains("kept.Ping", Probe.journal);
    }

    [Theory]
    [InlineData(PersistentArgument.Int, "Int:7")]
    [InlineData(PersistentArgument.Float, "Float:2.5")]
    [InlineData(PersistentArgument.String, "String:hi")]
    [InlineData(PersistentArgument.Bool, "Bool:True")]
    [InlineData(PersistentArgument.Dynamic, "Int:42")]
    public void PersistentBindingsPassTheirArgument(PersistentArgument kind, string expected)
    {
        var go = new GameObject("t");
        var target = go.AddComponent<ArgumentTarget>();
        var e = new GameEvent<int>();
        // The four fixed arguments are filled in for each kind, so picking the wrong field gives
        // the wrong text. Dynamic uses TakeInt as well, but must pass the invoked 42 and not the
        // stored 7.
        e.persistentCalls.Add(new PersistentCall
        {
            target = target,
            methodName = kind switch
            {
                PersistentArgument.Float => nameof(ArgumentTarget.TakeFloat),
                PersistentArgument.String => nameof(ArgumentTarget.TakeString),
                PersistentArgument.Bool => nameof(ArgumentTarget.TakeBool),
                _ => nameof(ArgumentTarget.TakeInt),
            },
            argument = kind,
            intArgument = 7,
            floatArgument = 2.5f,
            stringArgument = "hi",
            boolArgument = true,
        });
        e.Invoke(42);
        Assert.Equal(expected, target.received);
    }

    /// <summary>Bindings to one operation name on other kinds of target and with other arguments each reach their own overload, whatever was bound first.</summary>
    [Theory]
    [InlineData("first:Int", "first:String", "first:Void", "second:Int", "first:Int")]
    [InlineData("second:Int", "first:Int", "first:Void")]
    [InlineData("first:Void", "first:String", "second:Int", "first:Int")]
    public void Bindings_to_a_shared_name_reach_the_operation_of_their_target_and_argument(params string[] bindings)
    {
        // Both targets outlive the loop while each binding gets a new event. The rows change the
        // order in which the overloads are first looked up, so a lookup remembered by name alone
        // would send a later binding to the wrong one.
        var first = new GameObject("first").AddComponent<OverloadTarget>();
        var second = new GameObject("second").AddComponent<OtherOverloadTarget>();
        foreach (string binding in bindings)
        {
            string[] parts = binding.Split(':');
            var kind = Enum.Parse<PersistentArgument>(parts[1]);
            var e = new GameEvent();
            e.persistentCalls.Add(new PersistentCall
            {
                target = parts[0] == "first" ? first : second, methodName = "Take", argument = kind, intArgument = 3, stringArgument = "s",
            });
            e.Invoke();
            // Void is the remaining case and expects the overload without parameters. Rows bind
            // the second target with Int only, the one form of Take it has.
            string expected = $"{parts[0]}:" + kind switch { PersistentArgument.Int => "int 3", PersistentArgument.String => "string s", _ => "nothing" };
            Assert.Equal(expected, parts[0] == "first" ? first.received : second.received);
        }
    }

    [Fact]
    public void BindingToGameObjectOperationWorks()
    {
        var door = new GameObject("door");
        var e = new GameEvent();
        // The target is the GameObject itself rather than a component on it, so bindings must
        // resolve methods on both.
        e.persistentCalls.Add(new PersistentCall
        {
            target = door, methodName = nameof(GameObject.SetActive), argument = PersistentArgument.Bool, boolArgument = false,
        });
        e.Invoke();
        Assert.False(door.activeSelf);
    }

    [Fact]
    public void UnresolvableBindingLogsAndDoesNothing()
    {
        var go = new GameObject("t");
        var e = new GameEvent();
        e.persistentCalls.Add(new PersistentCall { target = go, methodName = "Explode" });
        // A method name that doesn't exist must end in an error naming it, not in an exception.
        // Validate reports the same problem without invoking, as a non-null result.
        e.Invoke();
        Assert.Contains(Debug.entries, x => x.type == LogType.Error && x.message.Contains("Explode"));
        Assert.NotNull(new PersistentCall { target = go, methodName = "Explode" }.Validate(null));
    }

    [Fact]
    public void AThrowingListenerDoesNotStopTheRest()
    {
        var e = new GameEvent();
        bool reached = false;
        // The throwing listener comes first, so the flag can only be set if the event catches the
        // exception and carries on.
        e.AddListener(() => throw new InvalidOperationException("x"));
        e.AddListener(() => reached = true);
        e.Invoke();
        Assert.True(reached);
    }
}

internal sealed class ArgumentTarget : MonoBehaviour
{
    public string received = "";

    public void TakeInt(int v) => received = $"Int:{v}";

    /// <summary>
    /// Formats with the invariant culture, so 2.5 is written with a point whatever the machine's
    /// settings.
    /// </summary>
    public void TakeFloat(float v) => received = $"Float:{v.ToString(System.Globalization.CultureInfo.InvariantCulture)}";

    public void TakeString(string v) => received = $"String:{v}";

    public void TakeBool(bool v) => received = $"Bool:{v}";
}

/// <summary>
/// Add is virtual and Name is not, so a derived target can show both an overridden and an inherited
/// method being reached.
/// </summary>
internal class CountingTarget : MonoBehaviour
{
    public int total;
    public string label = "";

    public virtual void Add(int amount) => total += amount;

    public void Name(string text) => label = text;
}

internal sealed class DerivedCountingTarget : CountingTarget
{
    /// <summary>
    /// Replaces the base method instead of calling it, so 10 adds 20. A total of 20 after two
    /// invocations would mean the base version ran.
    /// </summary>
    public override void Add(int amount) => total += 2 * amount;
}

internal sealed class OverloadTarget : MonoBehaviour
{
    public string received = "";

    public void Take() => received = "first:nothing";

    public void Take(int v) => received = $"first:int {v}";

    public void Take(string v) => received = $"first:string {v}";
}

internal sealed class OtherOverloadTarget : MonoBehaviour
{
    public string received = "";

    public void Take(int v) => received = $"second:int {v}";
}

/// <summary>
/// Target must be set before AddOne is called. The flag limits it to one listener, however many
/// times the event runs the binding.
/// </summary>
internal sealed class ListenerAdder : MonoBehaviour
{
    public GameEvent? target;
    private bool m_added;

    public void AddOne()
    {
        if (m_added) return;
        m_added = true;
        target!.AddListener(() => Probe.journal.Add("added"));
    }
}
