/// <summary>One way of aiming the slingshot.</summary>
public interface ISlingshotAimHandler
{
    void Tick();

    void Stop();

    void Reset();

    void OnDestroy();
}
