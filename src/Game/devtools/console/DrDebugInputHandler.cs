/// <summary>The console's input-mode panel: aiming by motion or by swipe.</summary>
public class DrDebugInputHandler : Behavior
{
    public Button? swipeButton;
    public Button? motionButton;

    public override void Start()
    {
        swipeButton?.OnClick.AddListener(OnSwipeButtonClicked);
        motionButton?.OnClick.AddListener(OnMotionButtonClicked);
        // The active mode's button is disabled, leaving just the other to press: with Swipe set,
        // swipeButton is off and motionButton on. Any other input type is shown as motion.
        bool swipe = DremmSettings.inputType == DremmSettings.InputType.Swipe;
        if (swipeButton != null) swipeButton.Interactable = !swipe;
        if (motionButton != null) motionButton.Interactable = swipe;
    }

    public void OnMotionButtonClicked()
    {
        // The setting is written before the buttons are touched, so the mode changes even when a
        // button is not assigned.
        DremmSettings.inputType = DremmSettings.InputType.Motion;
        if (motionButton != null) motionButton.Interactable = false;
        if (swipeButton != null) swipeButton.Interactable = true;
    }

    public void OnSwipeButtonClicked()
    {
        DremmSettings.inputType = DremmSettings.InputType.Swipe;
        if (swipeButton != null) swipeButton.Interactable = false;
        if (motionButton != null) motionButton.Interactable = true;
    }
}
