/// <summary>Where a drag-driven follower is in its drag.</summary>
public enum MoveState
{
    None = 0,
    Move = 1,
    EndMove = 2,
}
