using System.Reflection;
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Scripting;

/// <summary>One overload: what each Lua argument becomes, where results go back, and the call itself.</summary>
public class UOverloadMethodWrap
{
    readonly UObjectParser mParser;
    readonly Type mTargetType;
    readonly MethodBase mMethod;
    ObjectCheck[] mCheckArray = [];
    ObjectCast[] mCastArray = [];
    int[] mInPosArray = [];
    int[] mOutPosArray = [];
    bool[] mIsOptionalArray = [];
    object?[] mDefaultValueArray = [];
    bool mIsVoid = true;
    int mLuaStackPosStart = 1;
    bool mTargetNeeded;
    object?[] mArgs = [];
    int[] mRefPos = [];
    Type? mParamsType;
    Func<IntPtr, int>? mCompiled;
    int mCallsBeforeCompiling = kCallsBeforeCompiling;

    // compiling costs about a millisecond: only overloads that are called again and again are worth it
    const int kCallsBeforeCompiling = 16;

    public UOverloadMethodWrap(UObjectParser parser, Type targetType, MethodBase method)
    {
        mParser = parser;
        mTargetType = targetType;
        mMethod = method;
    }

    public bool HasDefalutValue { get; private set; }

    public void Init(UObjectChecker objChecker, UObjectCaster objCaster)
    {
        bool ctor = mMethod.IsConstructor;
        if (typeof(Delegate).IsAssignableFrom(mTargetType) || !mMethod.IsStatic || ctor)
        {
            mLuaStackPosStart = 2;
            mTargetNeeded = !ctor;
        }
        var ps = mMethod.GetParameters();
        var checks = new List<ObjectCheck>();
        var casts = new List<ObjectCast>();
        var ins = new List<int>();
        var outs = new List<int>();
        var optional = new List<bool>();
        var defaults = new List<object?>();
        mRefPos = new int[ps.Length];
        for (int i = 0; i < ps.Length; i++)
        {
            var p = ps[i];
            mRefPos[i] = -1;
            Type pt = p.ParameterType;
            if (p.IsOut && !p.IsIn && pt.IsByRef)
            {
                outs.Add(i);
                continue;
            }
            if (pt.IsByRef)
            {
                outs.Add(i);
                Type elem = pt.GetElementType()!;
                if (UEncoder.IsStruct(elem) && elem != typeof(decimal))
                    mRefPos[i] = ins.Count;
            }
            bool isParams = i == ps.Length - 1 && pt.IsArray && p.IsDefined(typeof(ParamArrayAttribute), false);
            Type vt = isParams ? pt.GetElementType()! : pt.IsByRef ? pt.GetElementType()! : pt;
            ins.Add(i);
            checks.Add(objChecker.GetChecker(vt));
            casts.Add(objCaster.GetCaster(vt));
            optional.Add(p.IsOptional);
            if (p.IsOptional)
            {
                object? d = p.HasDefaultValue ? p.DefaultValue : null;
                if (d == null || d == DBNull.Value || d == Missing.Value)
                    d = vt.IsValueType ? Activator.CreateInstance(vt) : Missing.Value;
                else if (d.GetType() != vt && vt.IsPrimitive)
                    d = Convert.ChangeType(d, vt, System.Globalization.CultureInfo.InvariantCulture);
                else if (vt.IsEnum && d.GetType() != vt)
                    d = Enum.ToObject(vt, d);
                defaults.Add(d);
                HasDefalutValue = true;
            }
            else
            {
                defaults.Add(null);
            }
            if (isParams)
                mParamsType = vt;
        }
        mCheckArray = checks.ToArray();
        mCastArray = casts.ToArray();
        mInPosArray = ins.ToArray();
        mOutPosArray = outs.ToArray();
        mIsOptionalArray = optional.ToArray();
        mDefaultValueArray = defaults.ToArray();
        mArgs = new object?[ps.Length];
        mIsVoid = !ctor && ((MethodInfo)mMethod).ReturnType == typeof(void);
    }

    public bool Check(IntPtr L)
    {
        int top = lua_gettop(L);
        int pos = mLuaStackPosStart;
        int n = mCheckArray.Length - (mParamsType != null ? 1 : 0);
        for (int i = 0; i < n; i++)
        {
            if (pos > top)
            {
                if (!mIsOptionalArray[i])
                    return false;
                continue;
            }
            if (!mCheckArray[i](L, pos))
                return false;
            pos++;
        }
        if (mParamsType != null)
            return pos > top || mCheckArray[^1](L, pos);
        return pos == top + 1;
    }

    public int Call(IntPtr L)
    {
        if (mCompiled != null)
            return mCompiled(L);
        if (mCallsBeforeCompiling > 0 && --mCallsBeforeCompiling == 0)
        {
            // the common shape runs compiled from now on; a delegate's Invoke takes the delegate itself at position 1
            if (!typeof(Delegate).IsAssignableFrom(mTargetType) || mMethod.Name == "Invoke")
                mCompiled = UReflectionInvoker.TryCompile(mParser, mMethod, mLuaStackPosStart, mCastArray);
            if (mCompiled != null)
                return mCompiled(L);
        }
        try
        {
            object? target = null;
            if (mLuaStackPosStart == 2 && mTargetNeeded)
                target = mParser.FastGetCSObj(L, 1);
            int top = lua_gettop(L);
            int pos = mLuaStackPosStart;
            for (int i = 0; i < mCastArray.Length; i++)
            {
                int slot = mInPosArray[i];
                bool isParams = mParamsType != null && i == mCastArray.Length - 1;
                if (pos > top)
                {
                    mArgs[slot] = isParams ? Array.CreateInstance(mParamsType!, 0) : mDefaultValueArray[i];
                    continue;
                }
                if (isParams)
                {
                    mArgs[slot] = mParser.GetParams(L, pos, mParamsType!);
                    pos = top + 1;
                }
                else
                {
                    mArgs[slot] = mCastArray[i](L, pos, null);
                    pos++;
                }
            }
            object? ret = mMethod.IsConstructor ? ((ConstructorInfo)mMethod).Invoke(mArgs) : mMethod.Invoke(target, mArgs);
            int results = 0;
            if (!mIsVoid)
            {
                mParser.PushAny(L, ret);
                results++;
            }
            foreach (int p in mOutPosArray)
            {
                if (mRefPos[p] != -1 && mArgs[p] != null && lua_type(L, mLuaStackPosStart + mRefPos[p]) == ELuaTypes.LUA_TUSERDATA)
                    mParser.Update(L, mLuaStackPosStart + mRefPos[p], mArgs[p]!);
                mParser.PushAny(L, mArgs[p]);
                results++;
            }
            return results;
        }
        finally
        {
            Array.Clear(mArgs);
        }
    }
}
