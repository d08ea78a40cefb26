/*
 * Names four limbs whose values, 0 to 3, index Animator's goal array.
 */
namespace Ridgehaul.Platform;

public enum IkGoal { LeftFoot, RightFoot, LeftHand, RightHand }
