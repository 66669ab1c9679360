using Platform;

/// <summary>On entering its animator state, plays the pig's cowering particles unless they already play.</summary>
public class PigScared : StateMachineBehaviour
{
    /// <summary>Found on first use: the pig component's scared particles on the animator's object.</summary>
    public ParticleSystem? scaredParticles;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (scaredParticles == null)
        {
            // A controller that carries this state on a model without a pig has nothing to play.
            var pig = animator.GetComponent<TavolinComponentPig>();
            scaredParticles = pig?.scaredParticleSystem;
            if (scaredParticles == null) return;
        }
        if (!scaredParticles.IsPlaying) scaredParticles.Play();
    }
}

/// <summary>Holds the animator's look-at bool on while its state plays.</summary>
public class LookAtPlayer : StateMachineBehaviour
{
    public string lookAtParameterName = "LookAtPlayer";

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.SetBool(lookAtParameterName, true);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.SetBool(lookAtParameterName, false);
}

/// <summary>
/// Receives the character clips' animation events and posts their sounds on the character's own
/// object. The operation names are the event names the clips call.
/// </summary>
public class PigEvenListener : Behavior
{
    void Post(string eventName) => SoundEngine.PostEvent(eventName, SceneObject);

    public void piglaughlong() => Post("grubhog/idle/giggle/long");
    public void piglaugshort() => Post("grubhog/idle/giggle/short");
    public void piglaugh() => Post("grubhog/idle/laugh");
    public void pigtaunt() => Post("grubhog/idle/taunt");
    public void pignoff() => Post("grubhog/idle/nofnof");
    public void pighello() => Post("grubhog/idle/hello");
    public void piggrunt() => Post("grubhog/idle/grunt");
    public void pigfart() => Post("grubhog/idle/fart");
    public void pigburp() => Post("grubhog/idle/burp");
    public void pigerf() => Post("grubhog/idle/erf");
    public void pigsnore() => Post("grubhog/idle/snore");
    public void pigangry() => Post("grubhog/idle/angry");
    public void pigjump() => Post("grubhog/idle/jump");
    public void pigscared() => Post("grubhog/idle/scared");
    public void pigterror() => Post("grubhog/idle/terror");
    public void pigfear() => Post("grubhog/idle/fear");
    public void bosspiglaugh() => Post("boss/laugh");
    public void bosspigtaunt() => Post("boss/taunt");
    public void bosspignoff() => Post("boss/nofnof");
    public void bosspigerf() => Post("boss/erf");
    public void bosspigangry() => Post("boss/angry");
    public void bosspigjump() => Post("boss/jump");
    public void bosspigscared() => Post("boss/scared");
    public void bosspigfrustrated() => Post("boss/frustrated");
    public void hatchlingscore() => Post("tressel/score");
    public void redscore() => Post("red/score");
    public void flittscore() => Post("flitt/score");
    public void gorrumscore() => Post("gorrum/gorrumscore");

    public void frankenhit()
    {
        Post("MetalBang");
        Post("boss/angry");
    }
}
