using System.Runtime.InteropServices;
using CloudLibrary.Core;
using BL = CloudLibrary.Core.Vectors<CloudLibrary.Core.SimByteList, byte>;
using SL = CloudLibrary.Core.Vectors<CloudLibrary.Core.SimStringList, string>;

namespace CloudLibrary.Exports;

[NativeExports]
internal static unsafe class StringListExports
{
    [UnmanagedCallersOnly] public static void Nimbra_StringList_Clear(nint self) { lock (Lib.Gate) try { SL.Clear(self); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_StringList_Add(nint self, byte* x) { lock (Lib.Gate) try { SL.Add(self, (nint)x); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static uint Nimbra_StringList_size(nint self) { lock (Lib.Gate) try { return SL.Size(self); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static uint Nimbra_StringList_capacity(nint self) { lock (Lib.Gate) try { return SL.Capacity(self); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_StringList_reserve(nint self, uint n) { lock (Lib.Gate) try { SL.Reserve(self, n); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static nint Nimbra_new_StringList_0() { lock (Lib.Gate) try { return SL.New(); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static nint Nimbra_new_StringList_1(nint other) { lock (Lib.Gate) try { return SL.Copy(other); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static nint Nimbra_new_StringList_2(int capacity) { lock (Lib.Gate) try { return SL.NewWithCapacity(capacity); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static byte* Nimbra_StringList_getitemcopy(nint self, int index) { lock (Lib.Gate) try { return SL.TryCopy(self, index, out var v) ? Lib.ReturnText(v) : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    [UnmanagedCallersOnly] public static byte* Nimbra_StringList_getitem(nint self, int index) { lock (Lib.Gate) try { return SL.TryGet(self, index, out var v) ? Lib.ReturnText(v) : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    [UnmanagedCallersOnly] public static void Nimbra_StringList_setitem(nint self, int index, byte* val) { lock (Lib.Gate) try { SL.Set(self, index, (nint)val); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_StringList_AddRange(nint self, nint values) { lock (Lib.Gate) try { SL.AddRange(self, values); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static nint Nimbra_StringList_GetRange(nint self, int index, int count) { lock (Lib.Gate) try { return SL.GetRange(self, index, count); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_StringList_Insert(nint self, int index, byte* x) { lock (Lib.Gate) try { SL.Insert(self, index, (nint)x); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_StringList_InsertRange(nint self, int index, nint values) { lock (Lib.Gate) try { SL.InsertRange(self, index, values); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_StringList_RemoveAt(nint self, int index) { lock (Lib.Gate) try { SL.RemoveAt(self, index); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_StringList_RemoveRange(nint self, int index, int count) { lock (Lib.Gate) try { SL.RemoveRange(self, index, count); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static nint Nimbra_StringList_Repeat(byte* value, int count) { lock (Lib.Gate) try { return SL.Repeat((nint)value, count); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_StringList_Reverse_0(nint self) { lock (Lib.Gate) try { SL.Reverse(self); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_StringList_Reverse_1(nint self, int index, int count) { lock (Lib.Gate) try { SL.Reverse(self, index, count); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_StringList_SetRange(nint self, int index, nint values) { lock (Lib.Gate) try { SL.SetRange(self, index, values); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static int Nimbra_StringList_Contains(nint self, byte* value) { lock (Lib.Gate) try { return SL.IndexOf(self, (nint)value, last: false) >= 0 ? 1 : 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static int Nimbra_StringList_IndexOf(nint self, byte* value) { lock (Lib.Gate) try { return SL.IndexOf(self, (nint)value, last: false); } catch (Exception e) { Lib.Fault(e); return -1; } }
    [UnmanagedCallersOnly] public static int Nimbra_StringList_LastIndexOf(nint self, byte* value) { lock (Lib.Gate) try { return SL.IndexOf(self, (nint)value, last: true); } catch (Exception e) { Lib.Fault(e); return -1; } }
    [UnmanagedCallersOnly] public static int Nimbra_StringList_Remove(nint self, byte* value) { lock (Lib.Gate) try { return SL.Remove(self, (nint)value); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_delete_StringList(nint self) { lock (Lib.Gate) try { SL.Delete(self); } catch (Exception e) { Lib.Fault(e); } }
}

[NativeExports]
internal static class ByteListExports
{
    [UnmanagedCallersOnly] public static void Nimbra_ByteList_Clear(nint self) { lock (Lib.Gate) try { BL.Clear(self); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_ByteList_Add(nint self, byte x) { lock (Lib.Gate) try { BL.Add(self, x); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static uint Nimbra_ByteList_size(nint self) { lock (Lib.Gate) try { return BL.Size(self); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static uint Nimbra_ByteList_capacity(nint self) { lock (Lib.Gate) try { return BL.Capacity(self); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_ByteList_reserve(nint self, uint n) { lock (Lib.Gate) try { BL.Reserve(self, n); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static nint Nimbra_new_ByteList_0() { lock (Lib.Gate) try { return BL.New(); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static nint Nimbra_new_ByteList_1(nint other) { lock (Lib.Gate) try { return BL.Copy(other); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static nint Nimbra_new_ByteList_2(int capacity) { lock (Lib.Gate) try { return BL.NewWithCapacity(capacity); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static byte Nimbra_ByteList_getitemcopy(nint self, int index) { lock (Lib.Gate) try { return BL.TryCopy(self, index, out var v) ? v : (byte)0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static byte Nimbra_ByteList_getitem(nint self, int index) { lock (Lib.Gate) try { return BL.TryGet(self, index, out var v) ? v : (byte)0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_ByteList_setitem(nint self, int index, byte val) { lock (Lib.Gate) try { BL.Set(self, index, val); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_ByteList_AddRange(nint self, nint values) { lock (Lib.Gate) try { BL.AddRange(self, values); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static nint Nimbra_ByteList_GetRange(nint self, int index, int count) { lock (Lib.Gate) try { return BL.GetRange(self, index, count); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_ByteList_Insert(nint self, int index, byte x) { lock (Lib.Gate) try { BL.Insert(self, index, x); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_ByteList_InsertRange(nint self, int index, nint values) { lock (Lib.Gate) try { BL.InsertRange(self, index, values); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_ByteList_RemoveAt(nint self, int index) { lock (Lib.Gate) try { BL.RemoveAt(self, index); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_ByteList_RemoveRange(nint self, int index, int count) { lock (Lib.Gate) try { BL.RemoveRange(self, index, count); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static nint Nimbra_ByteList_Repeat(byte value, int count) { lock (Lib.Gate) try { return BL.Repeat(value, count); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_ByteList_Reverse_0(nint self) { lock (Lib.Gate) try { BL.Reverse(self); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_ByteList_Reverse_1(nint self, int index, int count) { lock (Lib.Gate) try { BL.Reverse(self, index, count); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_ByteList_SetRange(nint self, int index, nint values) { lock (Lib.Gate) try { BL.SetRange(self, index, values); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static int Nimbra_ByteList_Contains(nint self, byte value) { lock (Lib.Gate) try { return BL.IndexOf(self, value, last: false) >= 0 ? 1 : 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static int Nimbra_ByteList_IndexOf(nint self, byte value) { lock (Lib.Gate) try { return BL.IndexOf(self, value, last: false); } catch (Exception e) { Lib.Fault(e); return -1; } }
    [UnmanagedCallersOnly] public static int Nimbra_ByteList_LastIndexOf(nint self, byte value) { lock (Lib.Gate) try { return BL.IndexOf(self, value, last: true); } catch (Exception e) { Lib.Fault(e); return -1; } }
    [UnmanagedCallersOnly] public static int Nimbra_ByteList_Remove(nint self, byte value) { lock (Lib.Gate) try { return BL.Remove(self, value); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_delete_ByteList(nint self) { lock (Lib.Gate) try { BL.Delete(self); } catch (Exception e) { Lib.Fault(e); } }
}
