namespace SlimeRunner.Game;

/// <summary>The red bean; its burst is the child "RedBeanFX".</summary>
public sealed class RedBean : Bean
{
    protected override void Start() => InitBean("RedBeanFX");
}
