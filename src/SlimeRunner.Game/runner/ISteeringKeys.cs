namespace SlimeRunner.Game;

/// <summary>
/// Keyboard steering a desktop host may offer as a service: −1 (left) to 1 (right) while keys are held, else 0.
/// The auto move panel feeds it into the same steering a drag feeds.
/// </summary>
public interface ISteeringKeys
{
    float SteerAxis { get; }
}
