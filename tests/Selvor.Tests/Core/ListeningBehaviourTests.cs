/*
 * Follows a ListeningBehaviour through being created off, switched on and off, and destroyed,
 * counting the raises it hears. The two Ear subclasses differ in when listening begins; after the
 * first switch on they must behave alike.
 */
namespace Selvor.Tests.Core;

public class ListeningBehaviourTests
{
    /// <summary>
    /// Static, so both rows share it; each has to end with no subscribers, or the other's checks
    /// would be disturbed.
    /// </summary>
    private static readonly Notification Called = new();

    private abstract class Ear : ListeningBehaviour
    {
        public int Heard;
        protected override void Subscribe() => Called.Subscribe(Hear);
        protected override void Unsubscribe() => Called.Unsubscribe(Hear);
        private void Hear() => Heard++;
    }

    private sealed class FromCreation : Ear { }

    private sealed class FromEnable : Ear
    {
        protected override ListenFrom ListensFrom => ListenFrom.Enable;
    }

    [Theory]
    [InlineData(ListenFrom.Creation, 1)]
    [InlineData(ListenFrom.Enable, 0)]
    public void A_listener_created_switched_off_hears_by_its_option_then_only_while_on(ListenFrom from, int heardWhileNeverOn)
    {
        using var w = new TestWorld();
        var node = new Node("Ear");
        Ear ear = from == ListenFrom.Creation ? node.AddComponent<FromCreation>() : node.AddComponent<FromEnable>();
        node.SetActive(false);
        w.Spawn(node);
        Called.Raise();
        Assert.Equal(heardWhileNeverOn, ear.Heard);

        node.SetActive(true);
        // Switching on twice must not subscribe twice, or the next raise would count as 2.
        node.SetActive(true);
        Called.Raise();
        Assert.Equal(heardWhileNeverOn + 1, ear.Heard);

        node.SetActive(false);
        Called.Raise();
        node.SetActive(true);
        Called.Raise();
        Assert.Equal(heardWhileNeverOn + 2, ear.Heard);

        Objects.Destroy(node);
        // The destroyed node gets a frame to go away before the last raise.
        w.Step();
        Called.Raise();
        Assert.Equal(heardWhileNeverOn + 2, ear.Heard);
        Assert.Equal(0, Called.Count);
    }
}
