/*
 * The entry Lua calls for every host function. A pending error must be raised only after the managed body has
 * returned: lua_error longjmps, and a longjmp over managed frames corrupts the runtime. Here it crosses only
 * this C frame. No Lua headers: both pointers come from the managed side, lua_error out of the loaded lua54.
 */
#define EXPORT __attribute__((visibility("default")))

typedef int (*host_fn)(void *L);

static host_fn g_dispatch; /* result count, or negative with the error value on top */
static host_fn g_error;    /* lua_error */

/* 1 when set; 0 when another copy of the managed side set different pointers first (it keeps its own) */
EXPORT int vantor_hostcall_init(host_fn dispatch, host_fn error)
{
    if (g_dispatch != 0 && (g_dispatch != dispatch || g_error != error))
        return 0;
    g_error = error;
    g_dispatch = dispatch;
    return 1;
}

EXPORT int vantor_hostcall(void *L)
{
    int n = g_dispatch(L);
    return n >= 0 ? n : g_error(L);
}
