/*
 * Serves the host's calls on a desktop through one switch over the method name. Queries such as
 * the battery level are answered at once by the return value. Login, logout, payment and
 * advertising return null, and their outcome follows as a named message that HostAnswers holds
 * until a later input stage.
 */
using System.Text.Json;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>The host on a desktop: it quits and describes this machine, and says so where it cannot serve.</summary>
public sealed class DesktopHost : IAppHost
{
    /// <summary>
    /// Where Linux lists its power supplies; where the folder does not exist, BatteryLevel gives an
    /// empty text.
    /// </summary>
    private const string PowerSupplies = "/sys/class/power_supply";

    /// <summary>
    /// A name without a case throws, as IAppHost asks, so a new host method needs an arm here even
    /// if it does nothing.
    /// </summary>
    public string? Call(string method, object?[] args) =>
        method switch
        {
            AndroidFunctionDenfie.EXIT or AndroidFunctionDenfie.EXIT_ALONE => Quit(),
            AndroidFunctionDenfie.LOGIN => Refuse(nameof(SDKProxy.OnJava2CSLoginCallBack), "Store login"),
            AndroidFunctionDenfie.PAY => Refuse(nameof(SDKProxy.OnPay), "Payment"),
            AndroidFunctionDenfie.AD_INIT or AndroidFunctionDenfie.AD_LOAD or AndroidFunctionDenfie.AD_PLAY => Refuse(
                nameof(ADService.OnRewardVideoStateCallBack),
                "Advertising",
                ADService.GAMEOBJECT
            ),
            AndroidFunctionDenfie.LOGOUT => Answer(nameof(SDKProxy.OnLogout), ""),
            AndroidFunctionDenfie.GET_BATTERY_STATE => BatteryLevel(),
            AndroidFunctionDenfie.GET_DEVICEINFO => DeviceInfo(App.Device),
            AndroidFunctionDenfie.NOTCH_DETECT => "0",
            AndroidFunctionDenfie.GET_ADAPPID or AndroidFunctionDenfie.GET_JAVA_PARAMS => "",

            // Notices that expect no answer, and that no service here wants.
            AndroidFunctionDenfie.ATTRIBUTION_EVENT
            or AndroidFunctionDenfie.AD_CONFIGURE
            or AndroidFunctionDenfie.REPORT_REGISTER
            or AndroidFunctionDenfie.REPORT_LOGOUT => null,
            _ => throw new NotSupportedException(Unavailable(method)),
        };

    internal static string Unavailable(string service) => $"{service} is not available on a desktop.";

    private static string? Quit()
    {
        App.Quit();
        return null;
    }

    /// <summary>
    /// Reports failure in the form of an answer, so that a waiting caller hears an end. Payment,
    /// for example, sends {"errorCode":-1,"errorMsg":"Payment is not available on a desktop."} to
    /// OnPay.
    /// </summary>
    private static string? Refuse(string message, string service, string receiver = SDKProxy.ReceiverName) =>
        Answer(message, JsonSerializer.Serialize(new { errorCode = -1, errorMsg = Unavailable(service) }), receiver);

    /// <summary>
    /// The null tells the caller that there is no immediate text; returning it also lets the method
    /// stand as an arm of the switch.
    /// </summary>
    private static string? Answer(string message, string text, string receiver = SDKProxy.ReceiverName)
    {
        HostAnswers.Send(receiver, message, text);
        return null;
    }

    /// <summary>In percent; empty on a machine that shows no battery.</summary>
    private static string BatteryLevel() =>
        (Directory.Exists(PowerSupplies) ? Directory.GetDirectories(PowerSupplies, "BAT*") : [])
            .Select(battery => Path.Combine(battery, "capacity"))
            .Where(File.Exists)
            .Select(file => File.ReadAllText(file).Trim())
            .FirstOrDefault("");

    /// <summary>
    /// The member names of the anonymous type become the JSON keys, so renaming one changes what
    /// the reader receives.
    /// </summary>
    private static string DeviceInfo(IDevice device) =>
        JsonSerializer.Serialize(
            new
            {
                model = device.Model,
                system = device.SystemName,
                processors = device.ProcessorCount,
                memoryMegabytes = device.MemoryMegabytes,
                language = device.Language.Name,
            }
        );
}
