/*
 * Touch devices that inherit the base hit test, which answers false.
 */
namespace QMCommon.AR
{
    public class ARTouchDeviceIOS : ARTouchDevice { }
    public class ARTouchDeviceStandalone : ARTouchDevice { }
}
