namespace Brolly.Engine.Animation;

/// <summary>Behaviours that take part in an animator's inverse-kinematics pass implement this.</summary>
public interface IAnimatorIK
{
    void OnAnimatorIK(Animator animator);
}
