using Launcher.Records;
using Launcher.Build;
using System.Runtime.InteropServices;
using Engine;

namespace Launcher.Host;

/// <summary>
/// Message bridge to the native Windows-store host. The host library "InterOp" exports a registration
/// function that takes the client's callback and returns the host's message function. Elsewhere the
/// library is absent: sends are logged and answered with null.
/// </summary>
public static class InterOp
{
    /// <summary>The exported name of the host library's registration function.</summary>
    internal const string RegisterEntryPoint = "InterOp_Register";

    public static MessageOpData? NativeDelegate;

    public static MessageOpData? OnReceivedMessage;

    // The host keeps a raw pointer to this delegate: it must stay reachable for the life of the process.
    private static readonly MessageOpData HostCallback = FromHost;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr RegisterFunction(IntPtr clientCallback);

    static InterOp()
    {
        Register("InterOp");
    }

    [LauncherReset]
    private static void Forget() => OnReceivedMessage = null;

    public static void Init(MessageOpData? handler)
    {
        OnReceivedMessage = handler;
    }

    public static string? SendMessageToNative(int id, string? message)
    {
        MessageOpData? native = NativeDelegate;
        if (native == null)
        {
            EngineLog.Error("SendMessageToNative: native entry point not found");
            return null;
        }
        return native(id, message);
    }

    public static string? Fun_CallBack(int id, string? message)
    {
        MessageOpData? handler = OnReceivedMessage;
        return handler?.Invoke(id, message);
    }

    /// <summary>Loads the host library and registers with it; <see cref="NativeDelegate"/> is null when that fails.</summary>
    internal static void Register(string library)
    {
        NativeDelegate = null;
        try
        {
            if (!NativeLibrary.TryLoad(library, typeof(InterOp).Assembly, null, out IntPtr handle) ||
                !NativeLibrary.TryGetExport(handle, RegisterEntryPoint, out IntPtr register))
            {
                EngineLog.Error("InterOp: native entry point not found");
                return;
            }
            var registerFn = Marshal.GetDelegateForFunctionPointer<RegisterFunction>(register);
            IntPtr hostFunction = registerFn(Marshal.GetFunctionPointerForDelegate(HostCallback));
            if (hostFunction == IntPtr.Zero)
            {
                EngineLog.Error("InterOp: native entry point not found");
                return;
            }
            NativeDelegate = Marshal.GetDelegateForFunctionPointer<MessageOpData>(hostFunction);
        }
        catch (Exception e)
        {
            EngineLog.Error("InterOp: native entry point not found: " + e);
        }
    }

    // An exception that escaped into the native host would end the process: the host gets null instead.
    private static string? FromHost(int id, string? message)
    {
        try
        {
            return Fun_CallBack(id, message);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            return null;
        }
    }
}
