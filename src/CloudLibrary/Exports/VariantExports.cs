using System.Runtime.InteropServices;
using CloudLibrary.Core;

namespace CloudLibrary.Exports;

[NativeExports]
internal static unsafe class VariantExports
{
    [UnmanagedCallersOnly] public static nint Nimbra_new_Variant_0() { lock (Lib.Gate) try { return Lib.Add(new SimVariant()); } catch (Exception e) { Lib.Fault(e); return 0; } }

    [UnmanagedCallersOnly]
    public static nint Nimbra_new_Variant_1(byte* value)
    {
        lock (Lib.Gate) try
        {
            var text = Lib.Text(value);
            if (text == null)
            {
                Lib.Report(ErrorKind.ArgumentNull, "null string", "value");
                return 0;
            }
            return Lib.Add(new SimVariant { Type = VariantKind.String, Text = text });
        }
        catch (Exception e) { Lib.Fault(e); return 0; }
    }

    [UnmanagedCallersOnly] public static nint Nimbra_new_Variant_2(int value) { lock (Lib.Gate) try { return Lib.Add(new SimVariant { Type = VariantKind.Boolean, Bool = value != 0 }); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static nint Nimbra_new_Variant_3(int value) { lock (Lib.Gate) try { return Lib.Add(new SimVariant { Type = VariantKind.Int, Int = value }); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static nint Nimbra_new_Variant_4(long value) { lock (Lib.Gate) try { return Lib.Add(new SimVariant { Type = VariantKind.Int, Int = value }); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static nint Nimbra_new_Variant_5(double value) { lock (Lib.Gate) try { return Lib.Add(new SimVariant { Type = VariantKind.Double, Double = value }); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static nint Nimbra_new_Variant_6(nint other) { lock (Lib.Gate) try { return Lib.Get<SimVariant>(other, "other") is { } v ? Lib.Add(v.Clone()) : 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static int Nimbra_Variant_GetVariantType(nint self) { lock (Lib.Gate) try { return Lib.Get<SimVariant>(self, "self") is { } v ? (int)v.Type : 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static byte* Nimbra_Variant_StringValue(nint self) { lock (Lib.Gate) try { return Lib.Get<SimVariant>(self, "self") is { } v ? Lib.ReturnText(v.AsText()) : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    [UnmanagedCallersOnly] public static long Nimbra_Variant_IntValue(nint self) { lock (Lib.Gate) try { return Lib.Get<SimVariant>(self, "self")?.AsInt() ?? 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static double Nimbra_Variant_DoubleValue(nint self) { lock (Lib.Gate) try { return Lib.Get<SimVariant>(self, "self")?.AsDouble() ?? 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static int Nimbra_Variant_BoolValue(nint self) { lock (Lib.Gate) try { return Lib.Get<SimVariant>(self, "self")?.AsBool() == true ? 1 : 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_delete_Variant(nint self) { lock (Lib.Gate) try { Lib.Delete<SimVariant>(self); } catch (Exception e) { Lib.Fault(e); } }
}
