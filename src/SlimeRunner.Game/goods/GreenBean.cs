namespace SlimeRunner.Game;

/// <summary>The green bean; its puff is the child "BeanSmokeFX".</summary>
public sealed class GreenBean : Bean
{
    protected override void Start() => InitBean("BeanSmokeFX");
}
