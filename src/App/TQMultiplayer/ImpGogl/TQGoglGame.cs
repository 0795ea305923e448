namespace CardTable;

/// <summary>The screen object of a games-service room game; the room transport drives nothing through it.</summary>
public class TQGoglGame : Behaviour
{
    protected override void Start() { }

    protected override void Update() { }
}
