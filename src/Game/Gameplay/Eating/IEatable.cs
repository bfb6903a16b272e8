using Gobble.Engine;

/// <summary>Anything the player can eat.</summary>
public interface IEatable
{
    /// <summary>Starts being eaten: flies towards <paramref name="endPoint"/> (the mouth).</summary>
    void Move(Transform endPoint);
}
