/*
 * Tells admin keys from viewer keys; the default value is Viewer.
 */
namespace Pitlane.Server.Operator;

public enum OperatorRole
{
    Viewer,
    Admin,
}
