using System.Runtime.InteropServices;

namespace Launcher.Records;

/// <summary>A numbered text message to or from the Windows-store host, answered with a text.</summary>
/// <remarks>
/// Texts cross the native boundary as UTF-8. A text returned across it is owned by the receiver, which frees it
/// with the platform's task allocator (free() outside Windows), as the runtime's marshaller does on our side.
/// </remarks>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
[return: MarshalAs(UnmanagedType.LPUTF8Str)]
public delegate string? MessageOpData(int id, [MarshalAs(UnmanagedType.LPUTF8Str)] string? message);
