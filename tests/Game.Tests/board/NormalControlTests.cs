namespace Volley.Game.Tests;

public sealed class NormalControlTests
{
    // Press at (100, 100), drag to (110, 100) and (130, 100), release there.
    [Theory]
    [InlineData(false, false, 0f, 1f, "10,0 20,0")]
    [InlineData(true, false, 0f, 1f, "10,0 30,0")]
    [InlineData(false, false, 15f, 1f, "20,0")]
    [InlineData(true, true, 15f, 0.5f, "15,0 0,0")]
    public void Drags_are_reported_as_offsets_or_steps_above_the_least_length(
        bool useStartPos, bool resetWhenUp, float minValue, float mult, string expected)
    {
        var t = new TestScene();
        var receiver = new Receiver();
        var control = Control(t, receiver);
        control.useStartPos = useStartPos;
        control.resetWhenUp = resetWhenUp;
        control.minValue = minValue;
        control.mult = mult;
        int downs = 0, ups = 0;
        control.onPointerDown.AddListener(() => downs++);
        control.onPointerUp.AddListener(() => ups++);

        Gesture(t);

        var want = expected.Split(' ').Select(p => p.Split(',')).Select(p => new Vector2(float.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(want, receiver.Moves);
        Assert.Equal((1, 1), (downs, ups));
    }

    [Fact]
    public void Without_a_receiver_only_the_events_are_raised()
    {
        var t = new TestScene();
        var control = Control(t, null);
        control.resetWhenUp = true;
        int ups = 0;
        control.onPointerUp.AddListener(() => ups++);

        Gesture(t);

        Assert.Equal(1, ups);
        Assert.Equal(0, t.World.Log.ErrorCount);
    }

    private static NormalControl Control(TestScene t, IPlayerMove? receiver)
    {
        var obj = t.Add("drag area");
        var control = obj.AddComponent<NormalControl>();
        control.move = receiver;
        control.mult = 1;
        t.World.Input.BackgroundReceiver = obj;
        return control;
    }

    private static void Gesture(TestScene t)
    {
        var input = t.World.Input.State;
        input.PointerDown(new Vector2(100, 100));
        t.Step();
        input.MovePointer(new Vector2(110, 100));
        t.Step();
        input.MovePointer(new Vector2(130, 100));
        t.Step();
        input.PointerUp(new Vector2(130, 100));
        t.Step();
    }

    private sealed class Receiver : IPlayerMove
    {
        public List<Vector2> Moves { get; } = new();

        public void Move(Vector2 vector) => Moves.Add(vector);
    }
}
